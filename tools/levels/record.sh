#!/usr/bin/env bash
# Records the built-in players' level lines (quick, human, random; seeds 1-12; 24 results each) and one seeded
# sound mix into OUT, so that two builds can be compared with `diff -r`. A change that should keep behaviour
# keeps every file the same.
# Use, from the project root:  tools/levels/record.sh OUT [Ragbrawl.dll] [extra game options...]
set -euo pipefail
out=$1; shift
dll=${1:-src/Ragbrawl/bin/Release/net10.0/Ragbrawl.dll}; [ $# -gt 0 ] && shift
[ -f "$dll" ] || { echo "no $dll: build the game first (dotnet build -c Release src/Ragbrawl)" >&2; exit 2; }
mkdir -p "$out"
export DLL=$dll OUT=$out EXTRA="$*"
for p in quick human random; do for s in $(seq 1 12); do echo "$p $s"; done; done |
  xargs -P "${JOBS:-8}" -L 1 bash -c 'dotnet "$DLL" --headless --autoplay --player "$0" --levels 24 --seed "$1" $EXTRA > "$OUT/$0-$1.txt" 2>&1 || echo "exit $?" >> "$OUT/$0-$1.txt"'
dotnet "$dll" --headless --autoplay --levels 2 --seed 1 --audio-out "$out/levels2-seed1.wav" $EXTRA 2>&1 | sed "s#$out/##" > "$out/levels2-seed1.txt"
sha256sum "$out/levels2-seed1.wav" | cut -d' ' -f1 > "$out/levels2-seed1.wav.sha256"
rm -f "$out/levels2-seed1.wav" "$out/levels2-seed1.sounds.tsv"
echo "recorded $(ls "$out" | wc -l) files in $out"
