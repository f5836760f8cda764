#!/usr/bin/env bash
# Crash and fuzz trials, run by hand (not in CI):
#   tools/reliability-trials.sh [CRASH_TRIALS] [FUZZ_INPUTS_PER_READER]
# Crash trials: a writer stores settings, chords and saves in a loop and is killed with SIGKILL at a
# random moment; a fresh start must then find every document whole and consistent, nothing set aside,
# and no temporary file left. Fuzz trials: seeded damage to every reader's input, with the slowest input
# and the largest allocation per reader.
set -u
trials=${1:-200}
fuzz=${2:-2000}
here=$(cd "$(dirname "$0")" && pwd)
dotnet build -c Release "$here/ReliabilityTrials" -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
tool="$here/ReliabilityTrials/bin/Release/net10.0/ReliabilityTrials.dll"
root=$(mktemp -d /tmp/velmora-trials.XXXXXX)
ok=0; failed=0; stale=0; writes=0
for ((t = 1; t <= trials; t++)); do
  dir="$root/$t"
  mkdir -p "$dir"
  dotnet "$tool" write "$dir" >"$dir/count" 2>/dev/null &
  pid=$!
  # Wait until writing has begun, then let it run a random while.
  for _ in $(seq 1 100); do [ -s "$dir/count" ] && break; sleep 0.02; done
  sleep "0.$((RANDOM % 400 + 10))"
  kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  n=$(tail -n 1 "$dir/count" 2>/dev/null); writes=$((writes + ${n:-0}))
  result=$(dotnet "$tool" check "$dir" 2>&1 | tail -n 1)
  case "$result" in
    *" ok") ok=$((ok + 1)) ;;
    *) failed=$((failed + 1)); echo "trial $t: $result" ;;
  esac
  s=$(echo "$result" | awk '{print $2}'); stale=$((stale + ${s:-0}))
  rm -rf "$dir"
done
echo "crash trials: $trials, whole and readable after restart: $ok, failed: $failed, writes before the kills: at least $writes, stale temporary files found and removed: $stale"
dotnet "$tool" fuzz "$fuzz"
rm -rf "$root"
