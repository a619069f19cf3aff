#!/usr/bin/env bash
# Measures the frame-time targets and prints each figure's median and spread over ROUNDS rounds. The runs
# of a round follow each other (Jungle, Desert, both at 1920×1080, the herd of 30, capped, the load, the
# start), so a busy spell on a shared machine shakes every figure a little rather than one figure a lot.
#
#   bash bench/targets.sh [ROUNDS] [OUT]        ROUNDS defaults to 3, OUT to /tmp/quarry-targets
#
# CPUS (default 0-3) and THREADS (default 4) pin the harness and set the software renderer's threads;
# RUN_SECONDS (default 15) is each run's measured stretch. Every run's own report stays in OUT.
set -euo pipefail
rounds=${1:-3}
out=${2:-/tmp/quarry-targets}
cpus=${CPUS:-0-3}
threads=${THREADS:-4}
seconds=${RUN_SECONDS:-15}
repo=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
rm -f "$out"/*.txt
dotnet build "$repo/bench" -c Release -nologo -v quiet >/dev/null
# the start and the load are measured as players get them: published, compiled ahead of time
dotnet publish "$repo/src/Quarry" -c Release -r linux-x64 --self-contained false -o "$out/game" -nologo -v quiet >/dev/null
dotnet publish "$repo/bench" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out/bench" -nologo -v quiet >/dev/null

# a virtual screen of our own, big enough for 1920×1080, its number chosen by the server
dfile=$(mktemp)
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$dfile" >/dev/null 2>&1 &
xpid=$!
trap 'kill $xpid 2>/dev/null; rm -f "$dfile"' EXIT
for _ in $(seq 100); do [[ -s $dfile ]] && break; sleep 0.1; done
export DISPLAY=:$(tr -dc 0-9 <"$dfile")

bench=(dotnet "$repo/bench/bin/Release/net10.0/Quarry.Bench.dll")
pin=(--cpus "$cpus" --render-threads "$threads")
frametime() { local name=$1 r=$2; shift 2; "${bench[@]}" frametime "${pin[@]}" --seconds "$seconds" "$@" >"$out/$name-$r.txt" 2>"$out/$name-$r.err" || echo "$name round $r failed (see $out/$name-$r.err)"; }

for r in $(seq "$rounds"); do
  echo "round $r of $rounds"
  frametime jungle-720 "$r" --scene Jungle --uncapped
  frametime desert-720 "$r" --scene Desert --uncapped
  frametime jungle-1080 "$r" --scene Jungle --uncapped --size 1920x1080
  frametime desert-1080 "$r" --scene Desert --uncapped --size 1920x1080
  frametime jungle-30 "$r" --scene Jungle --uncapped --creatures 30
  frametime level15 "$r" --scene Jungle --level 15 --uncapped
  # capped where the work is over the period (a big herd at 1920×1080): the interval should follow the
  # work, not a whole period more
  frametime capped-1080 "$r" --scene Jungle --size 1920x1080 --creatures 30
  "$out/bench/Quarry.Bench" loadtime "${pin[@]}" --scene Jungle >"$out/load-$r.txt" 2>"$out/load-$r.err" || echo "load round $r failed"
  data=$(mktemp -d)
  XDG_DATA_HOME=$data taskset -c "$cpus" "$out/game/Quarry" --frames 2 >"$out/start-$r.txt" 2>&1 || echo "start round $r failed"
  rm -rf "$data"
done
# the replay alternates ours and bare raylib within the one run
"${bench[@]}" frametime "${pin[@]}" --scene Jungle --uncapped --replay $((2 * rounds)) >"$out/replay-1.txt" 2>"$out/replay-1.err" || echo "replay failed"

python3 - "$out" "$rounds" <<'EOF'
import re, statistics, sys
out, rounds = sys.argv[1], int(sys.argv[2])

def read(name, r):
    try:
        return open(f"{out}/{name}-{r}.txt", encoding="utf-8").read()
    except OSError:
        return ""

def stage(text, label, which):
    m = re.search(r"^\s*" + re.escape(label) + r"\s+median\s+([\d.]+) ms, 99th percentile\s+([\d.]+) ms, worst\s+([\d.]+) ms, mean\s+([\d.]+) ms", text, re.M)
    return None if m is None else float(m.group({"median": 1, "p99": 2, "worst": 3, "mean": 4}[which]))

def series(name, pick):
    values = [pick(read(name, r)) for r in range(1, rounds + 1)]
    return [v for v in values if v is not None]

def show(figure, values, target, unit="ms"):
    if not values:
        print(f"{figure:58} no figure (see the runs' reports)")
        return
    med = statistics.median(values)
    print(f"{figure:58} median {med:8.3f} {unit}  (from {min(values):.3f} to {max(values):.3f}, {len(values)} runs)  target {target}")

work = lambda which: (lambda t: stage(t, "work per frame", which))
for scene in ("jungle", "desert"):
    show(f"{scene} 1280×720 uncapped: work median", series(f"{scene}-720", work("median")), "≤ 11")
    show(f"{scene} 1280×720 uncapped: work p99", series(f"{scene}-720", work("p99")), "≤ 16.7")
for scene in ("jungle", "desert"):
    show(f"{scene} 1920×1080 uncapped: work median", series(f"{scene}-1080", work("median")), "≤ 16.7")
herd = [h / b for h, b in zip(series("jungle-30", work("median")), series("jungle-720", work("median")))]
show("jungle: 30 creatures ÷ level 1's, work median", herd, "≤ 1.2", "")
show("level 15, logic all: median", series("level15", lambda t: stage(t, "logic, all", "median")), "≤ 0.3")
show("level 15, physics: median", series("level15", lambda t: stage(t, "physics", "median")), "(part of the logic)")
garbage = lambda t: (lambda m: float(m.group(1)) if m else None)(re.search(r"managed allocation\s+([\d.]+) bytes per frame", t))
show("level 15: managed allocation per measured frame", series("level15", garbage), "0", "B")
share = lambda t: (lambda m: 100.0 * int(m.group(2)) / int(m.group(1)) if m else None)(re.search(r"over the (\d+) measured frames; (\d+) of them allocated", t))
show("level 15: measured frames that allocated at all", series("level15", share), "0", "%")
ratio = lambda t: (lambda m: float(m.group(1)) if m else None)(re.search(r"interval ÷ work\s+([\d.]+)", t))
show("capped 1920×1080, 30 creatures: mean interval ÷ mean work", series("capped-1080", ratio), "≤ 1.02 (when work > 16.7)", "")
show("capped 1920×1080, 30 creatures: mean work", series("capped-1080", work("mean")), "(> 16.7 for the figure above to apply)")
def longest(t):
    part = t.split("the hunt's first")[0]
    m = re.search(r"longest work ([\d.]+) ms", part)
    return float(m.group(1)) if m else None
show("longest work of a frame while a hunt loads", series("load", longest), "≤ 50")
start = lambda t: (lambda m: float(m.group(1)) if m else None)(re.search(r"First frame on the screen (\d+) ms after the process started", t))
show("process start → first frame on the screen (published)", series("start", start), "≤ 500")
replay = read("replay", 1)
m = re.search(r"ours ÷ bare: median ([\d.]+) \(from ([\d.]+) to ([\d.]+)\); of the CPU time: median ([\d.]+) \(from ([\d.]+) to ([\d.]+)\)", replay)
if m:
    print(f"{'ours ÷ bare replay of the same frame':58} median {float(m.group(1)):8.3f}     (from {m.group(2)} to {m.group(3)}; CPU time {m.group(4)}, from {m.group(5)} to {m.group(6)})  target ≤ 0.6")
else:
    print(f"{'ours ÷ bare replay of the same frame':58} no figure (see {out}/replay-1.err)")
EOF
