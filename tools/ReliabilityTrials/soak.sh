#!/usr/bin/env bash
# A long run of the built program in a window of its own virtual display with its own PulseAudio (null sink):
# RSS once a minute.   tools/ReliabilityTrials/soak.sh MINUTES idle|storm [EXE]
#   idle   the riff player with its backing track and a riff playing
#   storm  Solo mode under a storm of key presses and string drags (20 a second)
set -u
MINUTES=${1:-10}
MODE=${2:-idle}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
EXE=${3:-$ROOT/src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop}
WORK=$(mktemp -d /tmp/velmora-soak-XXXXXX)
export XDG_RUNTIME_DIR="$WORK/run" PULSE_RUNTIME_PATH="$WORK/run/pulse" HOME="$WORK/home"
mkdir -p "$XDG_RUNTIME_DIR" "$HOME"
export PULSE_SERVER="unix:$PULSE_RUNTIME_PATH/native"
printf 'autospawn = no\n' > "$WORK/client.conf"
export PULSE_CLIENTCONFIG="$WORK/client.conf"
PULSE_PID="" XVFB_PID="" APP_PID=""
cleanup() { for p in $APP_PID $PULSE_PID $XVFB_PID; do kill "$p" 2>/dev/null; done; wait 2>/dev/null; }
trap cleanup EXIT
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit -L "module-null-sink sink_name=soak_$$ rate=48000" \
    -L "module-native-protocol-unix auth-anonymous=1" </dev/null >/dev/null 2>&1 &
PULSE_PID=$!
for _ in $(seq 1 100); do pactl info >/dev/null 2>&1 && break; sleep 0.05; done
export PULSE_SINK="soak_$$"
D=$((300 + $$ % 400))
Xvfb :$D -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
XVFB_PID=$!
export DISPLAY=:$D
sleep 1
SECONDS_LONG=$((MINUTES * 60 + 5))
python3 - "$MODE" "$SECONDS_LONG" > "$WORK/script.txt" <<'PY'
import sys, random
mode, total = sys.argv[1], int(sys.argv[2])
random.seed(7)
if mode == "idle":
    print("at 2 key B\nat 2.5 key Alpha1")
else:
    keys = ["Alpha1", "Alpha3", "Q", "W", "E", "A", "S", "D", "Z", "X", "C", "LeftArrow", "RightArrow"]
    events = []
    t = 2.0
    while t < total - 3:
        k = random.choice(keys)
        events.append((t, "keydown " + k)); events.append((t + 0.04, "keyup " + k))
        if int(round(t * 20)) % 10 == 0:
            y = random.choice([300, 340, 380, 420])
            events += [(t + 0.01, "down 300 %d" % y), (t + 0.03, "move 700 %d" % (y + 40)), (t + 0.045, "up 700 %d" % (y + 40))]
        t += 0.05
    for at, action in sorted(events, key=lambda e: e[0]):
        print("at %.3f %s" % (at, action))
print("at %d quit" % (total - 1))
PY
SCENE=$([ "$MODE" = idle ] && echo RiffPlayerScene || echo SoloModeScene)
"$EXE" --scene "$SCENE" --data-dir "$WORK/data" --script "$WORK/script.txt" >"$WORK/out.txt" 2>&1 &
APP_PID=$!
echo "minute rss_mb"
for m in $(seq 0 "$MINUTES"); do
    [ "$m" -gt 0 ] && sleep 60
    kill -0 "$APP_PID" 2>/dev/null || break
    awk -v m="$m" '/VmRSS/ {printf "%d %.1f\n", m, $2/1024}' /proc/$APP_PID/status
done
wait "$APP_PID"; echo "exit code $?"
APP_PID=""
grep -ciE "warning|error" "$WORK/data/velmora.log" | sed 's/^/log warnings+errors: /'
rm -rf "$WORK"
