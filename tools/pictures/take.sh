#!/usr/bin/env bash
# Takes every picture the README shows again, from the current source, into OUT_DIR (docs by default):
#   lobby, lobby-1280x720, fight-win, fight-win-1280x720, level1-strip, keys-fight  (this folder's tool: the real
#       game drawn offscreen on a manual clock, played by the built-in players through the pointer or the keys)
#   gallery       characters-lineup.png, gallery-fighter.png and enemy-cues.png, from the game's --gallery
#   fight-strip   fight-strip.png, from the game's --fight-strip (seed 1)
#   replay-strip  replay-strip.png, from the game's --replay-strip (the quick player's level 1, seed 1, default window)
#   shop          shop.png, outfits.png and their 1280x720 ones, from tools/shop/pictures.sh
# Needs the .NET 10 SDK and what CI installs for its virtual screen (xvfb, xauth, x11-utils, Mesa's software
# OpenGL), plus xdotool and imagemagick for the shop's pictures.
# Use:  tools/pictures/take.sh [OUT_DIR] [--only NAME,NAME...]
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)

out=""
only=""
while [ $# -gt 0 ]; do
  case $1 in
    --only) only=${2:?--only needs a list of names}; shift 2 ;;
    -h|--help) sed -n '2,12p' "$0"; exit 0 ;;
    -*) echo "take.sh: unknown option $1" >&2; exit 2 ;;
    *) out=$1; shift ;;
  esac
done
tool_names=(lobby lobby-1280x720 fight-win fight-win-1280x720 level1-strip keys-fight)
own_names=(gallery fight-strip replay-strip shop)
wanted() { [ -z "$only" ] || [[ ",$only," == *",$1,"* ]]; }
for name in ${only//,/ }; do
  [[ " ${tool_names[*]} ${own_names[*]} " == *" $name "* ]] || { echo "take.sh: no picture named $name (names: ${tool_names[*]} ${own_names[*]})" >&2; exit 2; }
done

# OUT_DIR is taken from where the script was started; the default is the clone's own docs/.
out=${out:-$root/docs}
mkdir -p "$out"
out=$(cd "$out" && pwd)
cd "$root"

dotnet build -c Release src/Ragbrawl -v q --nologo
dotnet build -c Release tools/pictures -v q --nologo
game=src/Ragbrawl/bin/Release/net10.0/Ragbrawl.dll
pictures=tools/pictures/bin/Release/net10.0/Ragbrawl.Pictures.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# -noreset: a run that opens its window just as the last one closed is not turned away.
screen() { xvfb-run -a -s "-screen 0 1920x2000x24 -noreset" "$@"; }

picked=()
for name in "${tool_names[@]}"; do wanted "$name" && picked+=("$name"); done
if [ ${#picked[@]} -gt 0 ]; then
  list=$(IFS=,; echo "${picked[*]}")
  screen dotnet "$pictures" "$out" --only "$list"
fi

if wanted gallery; then
  screen dotnet "$game" --gallery "$work/gallery" >/dev/null
  cp "$work/gallery/lineup.png" "$out/characters-lineup.png"
  cp "$work/gallery/fighter.png" "$out/gallery-fighter.png"
  cp "$work/gallery/enemy-cues.png" "$out/enemy-cues.png"
  echo "take.sh: wrote $out/characters-lineup.png $out/gallery-fighter.png $out/enemy-cues.png"
fi

if wanted fight-strip; then
  screen dotnet "$game" --fight-strip "$out/fight-strip.png" --seed 1 >/dev/null
  echo "take.sh: wrote $out/fight-strip.png"
fi

if wanted replay-strip; then
  # A data folder of its own: the run starts at level 1 and leaves the player's save alone.
  screen dotnet "$game" --data-dir "$work/replay-data" --autoplay --levels 1 --seed 1 --mute --replay-strip "$work/replays" >/dev/null
  cp "$work/replays/replay-01.png" "$out/replay-strip.png"
  echo "take.sh: wrote $out/replay-strip.png"
fi

if wanted shop; then
  tools/shop/pictures.sh "$out" "$game"
fi
