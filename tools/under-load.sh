#!/usr/bin/env bash
# Runs a command on a machine made busy on purpose, to show that the tests hold on a loaded CI machine:
#   bash tools/under-load.sh COMMAND...          e.g.  bash tools/under-load.sh bash tools/test.sh
# The load, at the command's own priority and spread over every core: two busy loops a core, and a
# copy of this repository built again and again (as other developers' builds would). It stops when the
# command ends; the command's exit code is returned.
set -uo pipefail
cd "$(dirname "$0")/.."
[[ $# -gt 0 ]] || { echo "usage: bash tools/under-load.sh COMMAND..." >&2; exit 2; }

cores=$(nproc)
all="0-$((cores - 1))"
copy=$(mktemp -d)
pids=()
stop() {
  for pid in "${pids[@]}"; do kill -- "-$pid" 2>/dev/null || kill "$pid" 2>/dev/null; done
  wait 2>/dev/null
  rm -rf "$copy"
}
trap stop EXIT

set -m # each load job in a process group of its own, so that stopping it stops its children too
for ((i = 0; i < 2 * cores; i++)); do
  taskset -c "$all" yes >/dev/null &
  pids+=($!)
done
git clone -q . "$copy/repo"
(
  while true; do
    taskset -c "$all" dotnet build "$copy/repo/Quarry.slnx" -c Release --no-incremental -nologo -v quiet \
      -nodeReuse:false >/dev/null 2>&1
  done
) &
pids+=($!)
set +m
echo "under-load: $((2 * cores)) busy loops and a build loop on $cores cores"

"$@"
