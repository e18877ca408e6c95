#!/bin/sh
# Kills the game with SIGKILL while it saves slot 0 every frame, many times, and checks after each
# kill that slot 0 and the retry snapshot on disk are each one whole save (never keys of two saves,
# as tools/saves/whole-save.json describes) and that the game starts again on the folder. Half the
# kills land at a random instant, half while a save's temporary file is on disk. The tests run 20.
# Usage: tools/saves/kill-trials.sh [trials, default 200] [seed]; result in tools/soak/results/slot-kill-last.txt.
set -e
cd "$(dirname "$0")/../.."
mkdir -p tools/soak/results
BRIMVALE_KILL_COUNT="${1:-200}" BRIMVALE_KILL_SEED="${2:-29}" \
  dotnet test tests/Brimvale.Game.Tests --filter "FullyQualifiedName~Endurance.SlotSaveKillTests" \
  --logger "console;verbosity=detailed" 2>&1 \
  | grep -E "^ *(Passed|Failed) |^ *[0-9]+ kills during|^ *kill [0-9]+|Total tests" | sed 's/^ *//' | awk '!seen[$0]++' \
  | tee tools/soak/results/slot-kill-last.txt
! grep -q "^Failed" tools/soak/results/slot-kill-last.txt
