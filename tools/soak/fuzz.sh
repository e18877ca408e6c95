#!/bin/sh
# 1,000 random mutations of a filled prefs.json and of the shipped content files (the tests run 40).
# Usage: tools/soak/fuzz.sh [count]; the result goes to tools/soak/results/fuzz-last.txt.
set -e
cd "$(dirname "$0")/../.."
mkdir -p tools/soak/results
BRIMVALE_FUZZ_COUNT="${1:-1000}" dotnet test tests/Brimvale.Game.Tests --filter "FullyQualifiedName~Endurance.FuzzTests" \
  --logger "console;verbosity=detailed" 2>&1 | grep -E "Passed |Failed |damaged|mutation|Total tests|Assert" | tee tools/soak/results/fuzz-last.txt
