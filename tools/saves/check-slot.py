#!/usr/bin/env python3
"""Checks a data folder by hand: reads its prefs.json the way the game does (the main file, else the
.bak copy) and checks that every save group in tools/saves/whole-save.json (the same description
the kill trials use) is one save: all its keys there with one value, or none of them. Prints
"empty", "ok ..." or "MIX ..." and exits 1 on a mix. --self-test checks the checker."""
import json, os, sys

GROUPS = json.load(open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "whole-save.json"), encoding="utf-8"))["groups"]

def read(folder):
    for name in ("prefs.json", "prefs.json.bak"):
        try:
            with open(os.path.join(folder, name), "rb") as f:
                data = json.loads(f.read().decode("utf-8-sig"))
            return name, {k: v.get("int") for k, v in data.items() if isinstance(v, dict)}
        except (OSError, ValueError):
            continue
    return None, {}

def check(values):
    found = {}
    for group, keys in GROUPS.items():
        got = [values.get(k) for k in keys]
        if len(set(got)) != 1:
            return f"MIX in {group}: " + ", ".join(f"{k}={g}" for k, g in zip(keys, got) if g != got[0]) + f" (the rest {got[0]})"
        found[group] = got[0]
    if all(v is None for v in found.values()): return "empty"
    return "ok " + ", ".join(f"{g} {v if v is not None else 'empty'}" for g, v in found.items())

if __name__ == "__main__":
    if len(sys.argv) != 2:
        print(__doc__); sys.exit(2)
    if sys.argv[1] == "--self-test":
        slot = next(iter(GROUPS.values()))
        good = {k: 8 for k in slot}
        assert check(good).startswith("ok"), check(good)
        assert check({**good, slot[-1]: 1}).startswith("MIX"), "a mix must be seen"
        assert check({k: 8 for k in slot[:-1]}).startswith("MIX"), "a half-written group must be seen"
        assert check({}) == "empty"
        print("checker ok"); sys.exit(0)
    name, values = read(sys.argv[1])
    result = check(values)
    print(f"{name or 'no file'}: {result}")
    sys.exit(1 if result.startswith("MIX") else 0)
