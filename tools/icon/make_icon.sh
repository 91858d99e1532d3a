#!/usr/bin/env bash
# Draws the game's icon (the window's, and the Linux desktop entry's) with ImageMagick: the fighter in a flying
# kick, its foot landing in a burst, on the interface's blue card. Writes src/Ragbrawl/Packaging/ragbrawl.png.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=src/Ragbrawl/Packaging/ragbrawl.png
skin='#E8B48A'; shirt='#1E6FD9'; trousers='#F2F2F2'; band='#FF8A1E'; shoe='#1C2A5A'
round='stroke-linecap round stroke-linejoin round'
convert -size 256x256 xc:none \
  -fill '#141838' -draw 'roundrectangle 6,6 249,249 52,52' \
  -fill '#3A4AA8' -draw 'roundrectangle 16,16 239,239 44,44' \
  -fill '#FFD23F' -draw 'polygon 196,52 205,76 230,70 212,88 232,106 206,104 200,130 188,106 163,114 178,92 160,74 185,78' \
  -fill '#FFF6C8' -draw 'circle 196,90 196,76' \
  -stroke "$trousers" -strokewidth 22 -fill none -draw "$round polyline 104,150 150,126 184,98" \
  -draw "$round polyline 104,150 84,186 96,218" \
  -stroke "$shoe" -strokewidth 18 -draw "$round line 186,96 194,89" -draw "$round line 98,222 110,224" \
  -stroke "$shirt" -strokewidth 36 -draw "$round line 104,146 97,98" \
  -stroke "$skin" -strokewidth 12 -draw "$round polyline 104,94 126,112 140,92" \
  -draw "$round polyline 92,98 70,118 62,100" \
  -stroke none -fill "$skin" -draw 'circle 140,90 140,82' -draw 'circle 62,98 62,90' -draw 'circle 94,60 94,38' \
  -fill "$band" -draw 'polygon 71,46 117,44 117,55 72,57' -draw 'polygon 73,48 48,36 52,50' -draw 'polygon 73,53 46,58 54,64' \
  -fill '#2A2230' -draw 'circle 106,64 106,60' \
  "$out"
echo "wrote $out"
