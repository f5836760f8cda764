#!/usr/bin/env bash
# Two copies of the built program started at the same moment on one data folder, N times: one must run and
# keep what it stores, the other must say so in one line and exit 1 without touching the folder.
#   tools/ReliabilityTrials/two-copies.sh [N] [EXE]
set -u
N=${1:-20}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
EXE=${2:-$ROOT/src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop}
WORK=$(mktemp -d /tmp/velmora-two-XXXXXX)
printf 'at 0.5 key Alpha0\nat 2 quit\n' > "$WORK/script.txt"
one=0; both=0; none=0; lines=0
for ((t = 1; t <= N; t++)); do
    dir="$WORK/data-$t"
    "$EXE" --headless --mute --scene RiffPlayerScene --data-dir "$dir" --script "$WORK/script.txt" >"$WORK/a.out" 2>&1 &
    a=$!
    "$EXE" --headless --mute --scene RiffPlayerScene --data-dir "$dir" --script "$WORK/script.txt" >"$WORK/b.out" 2>&1 &
    b=$!
    wait "$a"; ra=$?; wait "$b"; rb=$?
    if { [ $ra = 0 ] && [ $rb = 1 ]; } || { [ $ra = 1 ] && [ $rb = 0 ]; }; then one=$((one + 1)); elif [ $ra = 0 ] && [ $rb = 0 ]; then both=$((both + 1)); else none=$((none + 1)); echo "trial $t: exit codes $ra $rb"; fi
    lines=$((lines + $(grep -c "is in use by another running copy" "$WORK/a.out" "$WORK/b.out" | awk -F: '{s+=$2} END {print s}')))
    ls "$dir/store"/*.tmp >/dev/null 2>&1 && echo "trial $t: temporary files left"
done
echo "trials: $N; one copy ran and the other refused: $one; both ran: $both; other outcomes: $none; refusal lines: $lines"
rm -rf "$WORK"
