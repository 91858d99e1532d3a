#!/usr/bin/env bash
# Takes the shop's pictures for docs/ from the real game in its window under a virtual screen: the shop window
# (some items owned, the ninja worn) and three outfits on the assembly machine, at 540x960 and at 1280x720.
# Needs xvfb-run, xdotool and ImageMagick (import, convert).
# Use, from the project root:  tools/shop/pictures.sh [OUT_DIR] [Ragbrawl.dll]
set -euo pipefail
out=${1:-docs}
dll=${2:-src/Ragbrawl/bin/Release/net10.0/Ragbrawl.dll}
[ -f "$dll" ] || { echo "no $dll: build the game first (dotnet build -c Release src/Ragbrawl)" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# A data folder at level 9 with GEMS gems, owning the ninja, knight and champ outfits and the sabre, wearing OUTFIT.
folder() {
  local dir=$work/$1 outfit=$2 gems=$3
  mkdir -p "$dir"
  echo "{\"LevelProgression\": 9, \"WalletGems\": $gems}" > "$dir/store.json"
  echo "{\"Owned.OutfitNinja\": 1, \"Owned.OutfitKnight\": 1, \"Owned.OutfitChampion\": 1, \"Owned.HandsSword1\": 1, \"WornOutfit\": $outfit}" > "$dir/unlocks.json"
  echo "$dir"
}

# shot DATA WxH OUT.png [X Y]...: the window after a click at each point (window pixels), as drawn.
shot() {
  local data=$1 size=$2 png=$3; shift 3
  xvfb-run -a -s "-screen 0 ${size}x24" bash -c '
    dll=$1; data=$2; size=$3; png=$4; shift 4
    dotnet "$dll" --data-dir "$data" --size "$size" --mute >/dev/null 2>&1 &
    game=$!
    for i in $(seq 1 60); do win=$(xdotool search --name "^Ragbrawl$" 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
    sleep 4
    xdotool windowmove "$win" 0 0
    sleep 1
    while [ $# -ge 2 ]; do
      xdotool mousemove --window "$win" "$1" "$2"; sleep 0.3; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 1.5; shift 2
    done
    import -window root "$png"
    kill "$game"; wait "$game" 2>/dev/null || true
  ' _ "$dll" "$data" "$size" "$png" "$@"
}

# size, where the SHOP button is, the part of the lobby around the display fighter
for setting in "540x960 75 152 300x290+120+352" "1280x720 1120 263 340x222+315+242"; do
  read -r size x y crop <<< "$setting"
  suffix=$([ "$size" = 540x960 ] && echo "" || echo "-$size")
  shot "$(folder shop-$size 1 230)" "$size" "$out/shop$suffix.png" "$x" "$y"
  parts=()
  for outfit in 1 2 6; do
    shot "$(folder outfit$outfit-$size $outfit 0)" "$size" "$work/outfit$outfit.png"
    convert "$work/outfit$outfit.png" -crop "$crop" +repage "$work/outfit$outfit-crop.png"
    parts+=("$work/outfit$outfit-crop.png")
  done
  convert "${parts[@]}" +append "$out/outfits$suffix.png"
  echo "wrote $out/shop$suffix.png $out/outfits$suffix.png"
done
