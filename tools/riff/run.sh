#!/usr/bin/env bash
# The riff player's sync measured from outside over five minutes: a headless run of every riff in turn
# with sync on over the backing track, the exported sounds, and the analysis of the --audio-out mix.
# Needs a release build (dotnet build src/Velmora.Desktop -c Release) and python3 with numpy.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
EXE=src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop
OUT=$(mktemp -d "${TMPDIR:-/tmp}/velmora-riff.XXXXXX")
PY=python3
"$PY" -c 'import numpy' 2>/dev/null || PY=/usr/bin/python3
"$EXE" export-assets "$OUT/assets" >"$OUT/export.log" 2>&1
"$EXE" --headless --mute --data-dir "$OUT/data" --scene RiffPlayerScene --script tools/riff/five-minutes.script \
    --audio-out "$OUT/mix.wav" >"$OUT/run.log" 2>&1
# The riffs at the root E play these notes only.
"$PY" tools/riff/measure.py "$OUT/mix.wav" "$OUT/assets" 3.5 E1,F1,G1,A1,Ah1,B1,D2,E2 37
echo "outputs in $OUT"
