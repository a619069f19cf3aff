#!/usr/bin/env bash
# Compares pictures of fixed frames of the game between a reference commit and the working tree, to show
# that a change to the renderer keeps the picture (see bench/Pictures). The reference needs the bench's
# `picture` command, so it must be this commit or a later one.
#
#   bash bench/pictures.sh [REF] [OUT]      REF defaults to main, OUT to /tmp/quarry-pictures
#
# Each frame is drawn by both builds; the differing pixels of each pair go to OUT/NAME-diff.ppm.
# Exits 1 when any pair differs by more than picture-diff allows.
set -euo pipefail
ref=${1:-main}
out=${2:-/tmp/quarry-pictures}
repo=$(cd "$(dirname "$0")/.." && pwd)
rm -rf "$out/ref-src"
mkdir -p "$out/ref-src"
git -C "$repo" archive "$ref" | tar -x -C "$out/ref-src"
dotnet build "$out/ref-src/bench" -c Release -nologo -v quiet >/dev/null
dotnet build "$repo/bench" -c Release -nologo -v quiet >/dev/null

# scene, frame: a hunt's opening view with the weapon, both hunts' herds, the creatures close up, the demo
frames=("Jungle 900" "Desert 900" "Jungle 2400" "creatures 400" "creatures 1300" "demo 500")
status=0
for entry in "${frames[@]}"; do
  read -r scene frame <<<"$entry"
  name="$scene-$frame"
  for side in ref now; do
    dll="$repo/bench/bin/Release/net10.0/Quarry.Bench.dll"
    [[ $side == ref ]] && dll="$out/ref-src/bench/bin/Release/net10.0/Quarry.Bench.dll"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" picture --scene "$scene" --frame "$frame" --out "$out/$name-$side.png" >/dev/null 2>&1
  done
  dotnet "$repo/bench/bin/Release/net10.0/Quarry.Bench.dll" picture-diff "$out/$name-ref.png" "$out/$name-now.png" --out "$out/$name-diff.ppm" || status=1
done
exit $status
