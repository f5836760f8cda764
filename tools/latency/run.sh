#!/usr/bin/env bash
# Feel figures of the program against a bare Raylib-cs window, side by side in one run:
# press->sound latency, frame cost (--unpaced, one rasterizer thread), warm start and exit.
#   tools/latency/run.sh [--presses N] [--blocks N] [--repeats N] [--only latency,frames,start,exit] [--program NAME=EXE]... [--ready-to-run]
# Without --program it measures this tree's Release build (compiled ahead for this machine); --ready-to-run adds
# this tree published for this machine's platform into a folder of its own as "velmora-r2r". Starts its own virtual display and its own
# PulseAudio (private runtime folder, a 48 kHz null sink), so it never touches a sound server in use.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
WORK=$(mktemp -d "${TMPDIR:-/tmp}/velmora-feel.XXXXXX")
PULSE_PID=""
cleanup() {
    if [ -n "$PULSE_PID" ]; then kill "$PULSE_PID" 2>/dev/null || true; wait "$PULSE_PID" 2>/dev/null || true; fi
    rm -rf "$WORK"
}
trap cleanup EXIT

args=()
have_program=0
ready_to_run=0
for a in "$@"; do
    case "$a" in
        --program) have_program=1; args+=("$a") ;;
        --ready-to-run) ready_to_run=1 ;;
        *) args+=("$a") ;;
    esac
done

dotnet build "$ROOT/tools/latency/BareWindow" -c Release </dev/null >"$WORK/build.log" 2>&1 || { cat "$WORK/build.log"; exit 1; }
BARE="$ROOT/tools/latency/BareWindow/bin/Release/net10.0/BareWindow"
EXE="$ROOT/src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop"
if [ "$have_program" -eq 0 ]; then
    dotnet build "$ROOT/src/Velmora.Desktop" -c Release </dev/null >>"$WORK/build.log" 2>&1 || { cat "$WORK/build.log"; exit 1; }
    args+=(--program "velmora=$EXE")
fi
if [ "$ready_to_run" -eq 1 ]; then
    RID=$(dotnet msbuild "$ROOT/src/Velmora.Desktop" -getProperty:NETCoreSdkRuntimeIdentifier </dev/null)
    dotnet publish "$ROOT/src/Velmora.Desktop" -c Release -r "$RID" --self-contained false -o "$WORK/published" </dev/null >>"$WORK/build.log" 2>&1 \
        || { cat "$WORK/build.log"; exit 1; }
    args+=(--program "velmora-r2r=$WORK/published/Velmora.Desktop")
fi
# The bare window plays the very clip that the press plays in the program.
"$EXE" export-assets "$WORK/assets" >/dev/null 2>&1 </dev/null
CLIP="$WORK/assets/Audio/Light/G2.wav"
[ -f "$CLIP" ] || { echo "could not export the note clip"; exit 1; }

export XDG_RUNTIME_DIR="$WORK/run" PULSE_RUNTIME_PATH="$WORK/run/pulse" HOME="$WORK/home"
mkdir -p "$XDG_RUNTIME_DIR" "$HOME"
export PULSE_SERVER="unix:$PULSE_RUNTIME_PATH/native"
SINK=feel_$$
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --log-target=file:"$WORK/pulse.log" --log-level=debug \
    -L "module-null-sink sink_name=$SINK rate=${FEEL_SINK_RATE:-48000}" -L "module-native-protocol-unix auth-anonymous=1" \
    </dev/null >/dev/null 2>&1 &
PULSE_PID=$!
for _ in $(seq 1 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl info >/dev/null 2>&1 || { echo "could not start a private PulseAudio"; exit 1; }
export PULSE_SINK="$SINK"
export LP_NUM_THREADS="${LP_NUM_THREADS:-1}"
export FEEL_PULSE_LOG="$WORK/pulse.log"

rc=0
xvfb-run -a -s "-screen 0 1280x720x24" python3 "$ROOT/tools/latency/measure.py" \
    --bare "$BARE" --clip "$CLIP" --sink "$SINK" "${args[@]}" </dev/null || rc=$?
exit "$rc"
