#!/usr/bin/env bash
# Compares pictures of fixed frames of the game between a reference commit and the working tree, to show
# that a change to the renderer keeps the picture (see bench/Pictures). The reference needs the bench's
# `picture` command, so it must be this commit or a later one.
#
#   bash bench/pictures.sh [REF] [OUT]      REF defaults to main, OUT to /tmp/quarry-pictures
#
# RENDERER_FROM=COMMIT draws the reference with the desktop host and bench of COMMIT over REF's game:
# REF's scenes drawn by an older renderer. The two must share the code's layout (its folders and
# namespaces): RENDERER_FROM=61f1644, the renderer before the frame-time work, builds over REF=f10e795, the
# last commit of that work before the game's folders took their namespaces.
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
if [[ -n ${RENDERER_FROM:-} ]]; then
  rm -rf "$out/ref-src/src/Desktop" "$out/ref-src/bench"
  git -C "$repo" archive "$RENDERER_FROM" src/Desktop bench | tar -x -C "$out/ref-src"
fi
dotnet build "$out/ref-src/bench" -c Release -nologo -v quiet >/dev/null
dotnet build "$repo/bench" -c Release -nologo -v quiet >/dev/null

# one virtual screen of our own for all the pictures (its number chosen by the server, so runs beside
# other screens on the machine never share one)
dfile=$(mktemp)
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$dfile" >/dev/null 2>&1 &
xpid=$!
trap 'kill $xpid 2>/dev/null; rm -f "$dfile"' EXIT
for _ in $(seq 100); do [[ -s $dfile ]] && break; sleep 0.1; done
export DISPLAY=:$(tr -dc 0-9 <"$dfile")

# scene, frame: a hunt's opening view with the weapon, both hunts' herds, the creatures close up, the demo
frames=("Jungle 900" "Desert 900" "Jungle 2400" "creatures 400" "creatures 1300" "demo 500")
status=0
for entry in "${frames[@]}"; do
  read -r scene frame <<<"$entry"
  name="$scene-$frame"
  for side in ref now; do
    dll="$repo/bench/bin/Release/net10.0/Quarry.Bench.dll"
    [[ $side == ref ]] && dll="$out/ref-src/bench/bin/Release/net10.0/Quarry.Bench.dll"
    dotnet "$dll" picture --scene "$scene" --frame "$frame" --out "$out/$name-$side.png" >/dev/null 2>&1
  done
  dotnet "$repo/bench/bin/Release/net10.0/Quarry.Bench.dll" picture-diff "$out/$name-ref.png" "$out/$name-now.png" --out "$out/$name-diff.ppm" || status=1
done
exit $status
