#!/usr/bin/env bash
# The frame cost of the screens a player meets often, each against bare windows in one run (see README).
#   tools/latency/states/frames.sh [--repeats N] [--program NAME=EXE]...
# launch=3: a data folder past the first-start tutorial and the second start's rating question.
set -euo pipefail
S=$(cd "$(dirname "$0")" && pwd)
exec "$S/../run.sh" --only frames --bare-msaa --warmup 150 \
    --state solo=SoloModeScene,launch=3 \
    --state solo-settings=SoloModeScene,launch=3,script="$S/solo-settings.txt" \
    --state solo-metronome=SoloModeScene,launch=3,script="$S/solo-metronome.txt" \
    --state solo-help=SoloModeScene,launch=3,script="$S/help.txt" \
    --state solo-rate=SoloModeScene,launch=2 \
    --state chord=ChordModeScene,launch=3 \
    --state chord-library=ChordModeScene,launch=3,script="$S/chord-library.txt" \
    --state tutorial=RiffPlayerScene \
    --state riff=RiffPlayerScene,launch=3 \
    --state riff-playing=RiffPlayerScene,launch=3,script="$S/riff-playing.txt" \
    --state credits=CreditsScene \
    --state more-apps=MoreAppsScene \
    "$@"
