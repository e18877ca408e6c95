#!/usr/bin/env bash
# Retakes the README gallery at 1280 x 720: the menu, its character panel and one picture per
# level in a fight (tools/gallery/*.txt are the input scripts).
# Usage: tools/gallery.sh [output folder, default docs/gallery]. Needs xvfb-run without a display.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/docs/gallery}"
mkdir -p "$out"
dotnet build -c Release "$root/src/Brimvale.Desktop" -v quiet -nologo >/dev/null
game="$root/src/Brimvale.Desktop/bin/Release/net10.0/Brimvale.Desktop.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
run() { # NAME PREFS SCRIPT [game options]
    local name="$1" prefs="$2" script="$3"; shift 3
    local data="$work/$name"
    mkdir -p "$data"
    printf '%s\n' "$prefs" > "$data/prefs.json"
    sed "s#OUT#$out/$name.png#" "$script" > "$data/script.txt"
    local launch=(dotnet "$game" --width 1280 --height 720 --data-dir "$data" --seed 1 --input "$data/script.txt" "$@")
    if [ -n "${DISPLAY:-}" ]; then "${launch[@]}" >/dev/null; else xvfb-run -a -s "-screen 0 1280x720x24" "${launch[@]}" >/dev/null; fi
    echo "$out/$name.png"
}
run menu '{"ClearLevels": {"int": 5}}' "$root/tools/gallery/menu.txt" --scene MainMenu
run characters '{"ClearLevels": {"int": 5}}' "$root/tools/gallery/characters.txt" --scene MainMenu
names=(meadow dunes frost-pass swamp ember-keep old-watchtower cinder-mines shattered-spire)
for level in 0 1 2 3 4 5 6 7; do
    run "level$((level + 1))-${names[$level]}" "{\"level\": {\"int\": $level}, \"ClearLevels\": {\"int\": 5}}" "$root/tools/gallery/level.txt" --scene GamePlay
done
run village-shop "{}" "$root/tools/gallery/shop.txt" --scene Level1
run village-forge "{}" "$root/tools/gallery/forge.txt" --scene Level1
run riding '{"level": {"int": 1}, "ClearLevels": {"int": 5}}' "$root/tools/gallery/ride.txt" --scene GamePlay
run swimming '{"level": {"int": 3}, "ClearLevels": {"int": 5}}' "$root/tools/gallery/swim.txt" --scene GamePlay
