#!/usr/bin/env bash
# The sound server killed and started again under the built program, with its own virtual display and its
# own PulseAudio (a null sink, its own runtime folder and socket: a server in use is never touched).
#   tools/ReliabilityTrials/sound-server.sh riff|take [EXE]
# Prints when the sound stopped and came back (RMS of the sink's monitor in 50 ms blocks) and the log's lines.
set -u
MODE=${1:-riff}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
EXE=${2:-$ROOT/src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop}
WORK=$(mktemp -d /tmp/velmora-sound-XXXXXX)
export XDG_RUNTIME_DIR="$WORK/run" PULSE_RUNTIME_PATH="$WORK/run/pulse" HOME="$WORK/home"
mkdir -p "$XDG_RUNTIME_DIR" "$HOME"
export PULSE_SERVER="unix:$PULSE_RUNTIME_PATH/native"
# No client may start a server of its own while this one is down: the restart below is the only one.
printf 'autospawn = no\n' > "$WORK/client.conf"
export PULSE_CLIENTCONFIG="$WORK/client.conf"
SINK=trial_$$
PULSE_PID="" XVFB_PID="" APP_PID="" REC_PID=""
cleanup() {
    for p in $APP_PID $REC_PID $PULSE_PID $XVFB_PID; do kill "$p" 2>/dev/null; done
    wait 2>/dev/null
}
trap cleanup EXIT

start_pulse() {
    pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --log-target=file:"$WORK/pulse.log" \
        -L "module-null-sink sink_name=$SINK rate=48000" -L "module-native-protocol-unix auth-anonymous=1" \
        </dev/null >/dev/null 2>&1 &
    PULSE_PID=$!
    for _ in $(seq 1 100); do pactl info >/dev/null 2>&1 && break; sleep 0.05; done
    export PULSE_SINK="$SINK"
}
# The sink's monitor, stamped: each recording starts a file named by the clock.
record() {
    parec -d "$SINK.monitor" --format=s16le --rate=8000 --channels=1 --latency-msec=20 > "$WORK/rec-$(date +%s.%N).raw" 2>/dev/null &
    REC_PID=$!
}

Xvfb :$((200 + $$ % 500)) -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
XVFB_PID=$!
export DISPLAY=:$((200 + $$ % 500))
sleep 1
start_pulse
record

if [ "$MODE" = take ]; then
    cat > "$WORK/script.txt" <<'S'
at 2 key B
at 3 key R
at 18 key R
at 19.5 quit
S
else
    cat > "$WORK/script.txt" <<'S'
at 2 key B
at 2.5 key Alpha1
at 19.5 quit
S
fi
T0=$(date +%s.%N)
"$EXE" --scene RiffPlayerScene --data-dir "$WORK/data" --script "$WORK/script.txt" >"$WORK/stdout.txt" 2>&1 &
APP_PID=$!
sleep 7
KILL_AT=$(date +%s.%N)
kill -9 "$PULSE_PID"; wait "$PULSE_PID" 2>/dev/null
kill "$REC_PID" 2>/dev/null
sleep 4
BACK_AT_START=$(date +%s.%N)
start_pulse
BACK_AT=$(date +%s.%N)
record
if [ -n "${STACKS:-}" ]; then sleep 2; gdb -p "$APP_PID" -batch -ex "thread apply all bt 12" > "$WORK/stacks.txt" 2>&1; fi
wait "$APP_PID"; APP_RC=$?
APP_PID=""
kill "$REC_PID" 2>/dev/null; wait "$REC_PID" 2>/dev/null
echo "program exit code $APP_RC; server killed at $(python3 -c "print(round($KILL_AT-$T0,2))") s, back at $(python3 -c "print(round($BACK_AT-$T0,2))") s (start took $(python3 -c "print(round($BACK_AT-$BACK_AT_START,2))") s)"
python3 - "$WORK" "$T0" "$BACK_AT" <<'PY'
import sys, glob, os, struct, math
work, t0, back = sys.argv[1], float(sys.argv[2]), float(sys.argv[3])
files = sorted(glob.glob(os.path.join(work, "rec-*.raw")))
for f in files:
    start = float(os.path.basename(f)[4:-4])
    data = open(f, "rb").read()
    n = len(data) // 2
    samples = struct.unpack("<%dh" % n, data[: n * 2])
    block = 400  # 50 ms at 8 kHz
    loud = []
    for i in range(0, n - block + 1, block):
        s = samples[i:i + block]
        rms = math.sqrt(sum(x * x for x in s) / block) / 32768
        loud.append(rms > 0.002)
    first = next((i for i, v in enumerate(loud) if v), None)
    last = max((i for i, v in enumerate(loud) if v), default=None)
    print("recording from %.2f s, %.2f s long: sound from %s to %s" % (start - t0, n / 8000,
        "none" if first is None else "%.2f s" % (start - t0 + first * 0.05),
        "none" if last is None else "%.2f s" % (start - t0 + (last + 1) * 0.05)))
PY
# The sink's monitor gives nothing while the sink is idle, so the return is timed from the log (the same clock).
python3 - "$WORK/data/velmora.log" "$BACK_AT" <<'PY'
import sys, datetime
log, back = sys.argv[1], float(sys.argv[2])
day = datetime.datetime.fromtimestamp(back, datetime.timezone.utc).replace(hour=0, minute=0, second=0, microsecond=0).timestamp()
def at(line):
    h, m, s = line.split()[0].split(":")
    return day + int(h) * 3600 + int(m) * 60 + float(s)
lines = open(log).read().splitlines()
opened = [at(l) for l in lines if "Audio device open" in l and at(l) >= back]
heard = [at(l) for l in lines if "Audio device latency" in l and at(l) >= back]
if opened:
    print("device open again %.2f s after the server was back" % (opened[0] - back))
else:
    print("device NOT open again")
PY
echo "--- log lines about the device and the take:"
grep -E "sound device|audio device|Audio device open|take|No audio" "$WORK/data/velmora.log" | sed 's/^/  /'
if [ "$MODE" = take ]; then
    for w in "$WORK"/data/recordings/*.wav; do
        [ -f "$w" ] && python3 -c "import os,sys; print('take wav: %.2f s' % ((os.path.getsize(sys.argv[1])-58)/8/48000))" "$w"
    done
fi
echo "--- console:"; cat "$WORK/stdout.txt"
[ -n "${KEEP:-}" ] && echo "kept $WORK" || rm -rf "$WORK"
