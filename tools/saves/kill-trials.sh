#!/usr/bin/env bash
# Kills the game with SIGKILL at a random moment while it saves slot 0 every frame, many times, and
# checks after each kill that the slot on disk is one whole save (never keys of two saves).
# Usage: tools/saves/kill-trials.sh [TRIALS, default 200]. Headless; needs python3.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
trials="${1:-200}"
dotnet build "$root/src/Brimvale.Desktop" -v quiet -nologo >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# A copy of the build, so rebuilding while the trials run does not change the game under them.
cp -r "$root/src/Brimvale.Desktop/bin/Debug/net10.0" "$work/game"
game="$work/game/Brimvale.Desktop.dll"
python3 "$root/tools/saves/check-slot.py" --self-test
python3 "$root/tools/saves/make-save-storm.py" 40000 > "$work/storm.txt"
ok=0; empty=0; mixed=0; tmpleft=0
for ((t = 1; t <= trials; t++)); do
    data="$work/t$t"; mkdir -p "$data"
    dotnet "$game" --headless --data-dir "$data" --seed 1 --scene GamePlay --input "$work/storm.txt" >/dev/null 2>&1 &
    pid=$!
    # Once the first save is on disk (or after 10 s), then at a random moment up to 1.5 s later:
    # a background write is under way about a fifth of that time.
    for ((w = 0; w < 500; w++)); do
        grep -qs PlayerATK0 "$data/prefs.json" && break
        sleep 0.02
    done
    sleep "$(printf '%d.%03d' $((RANDOM % 2)) $((RANDOM % 1000)))"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    [ -e "$data/prefs.json.tmp" ] && tmpleft=$((tmpleft + 1))
    if out="$(python3 "$root/tools/saves/check-slot.py" "$data")"; then
        case "$out" in *empty*) empty=$((empty + 1)) ;; *) ok=$((ok + 1)) ;; esac
    else
        mixed=$((mixed + 1)); echo "trial $t: $out"
    fi
    rm -rf "$data"
done
echo "kill trials: $trials, whole saves: $ok, no save yet: $empty, killed mid-write (temporary file left): $tmpleft, mixed: $mixed"
[ "$mixed" -eq 0 ]
