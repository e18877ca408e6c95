#!/bin/sh
# One hour of game time on random input over every scene and level, headless (the ten-minute form
# runs with the tests). Usage: tools/soak/soak.sh [minutes] [seed]; the result goes to
# tools/soak/results/soak-last.txt.
set -e
cd "$(dirname "$0")/../.."
mkdir -p tools/soak/results
BRIMVALE_SOAK_MINUTES="${1:-60}" BRIMVALE_SOAK_SEED="${2:-29}" \
  dotnet test tests/Brimvale.Game.Tests --filter "FullyQualifiedName~Endurance.SoakTests" \
  --logger "console;verbosity=detailed" 2>&1 \
  | sed -n '/Standard Output Messages/,/Test Run/p' | tee tools/soak/results/soak-last.txt
