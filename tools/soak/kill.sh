#!/bin/sh
# Kills the game with SIGKILL while it rewrites its preferences (the main menu changes the avatar
# every frame), many times: prefs.json must stay whole (readable, every key of the first run there),
# nothing may be set aside as damaged, and the game must start again on the folder after each.
# Half the kills land at a random instant, half while a save's temporary file is on disk. The tests
# run 20. Usage: tools/soak/kill.sh [kills, default 200] [seed]; result in tools/soak/results/kill-last.txt.
set -e
cd "$(dirname "$0")/../.."
mkdir -p tools/soak/results
BRIMVALE_KILL_COUNT="${1:-200}" BRIMVALE_KILL_SEED="${2:-29}" \
  dotnet test tests/Brimvale.Game.Tests --filter "FullyQualifiedName~Endurance.PreferenceWriteKillTests" \
  --logger "console;verbosity=detailed" 2>&1 \
  | grep -E "^ *(Passed|Failed) |^ *[0-9]+ kills during|^ *kill [0-9]+|Total tests" | sed 's/^ *//' | awk '!seen[$0]++' \
  | tee tools/soak/results/kill-last.txt
! grep -q "^Failed" tools/soak/results/kill-last.txt
