#!/usr/bin/env python3
"""Reads a data folder's prefs.json the way the store does (the main file, else the .bak copy) and
checks that slot 0 and the retry snapshot are each one save: every checked key holds the same
value. Prints "empty", "ok VALUE" or "MIX ..." and exits 1 on a mix. --self-test checks the checker."""
import json, os, sys

def read(folder):
    for name in ("prefs.json", "prefs.json.bak"):
        path = os.path.join(folder, name)
        try:
            with open(path, "rb") as f:
                data = json.loads(f.read().decode("utf-8-sig"))
            return name, {k: next(iter(v.values())) for k, v in data.items()}
        except (OSError, ValueError):
            continue
    return None, {}

def check(values):
    slot = ["PlayerATK0", "Cash0"] + [f"ItemQty{i}0" for i in range(16)]
    retry = ["TempPlayerATK", "TempCash"] + [f"TempItemQty{i}" for i in range(16)]
    found = []
    for keys in (slot, retry):
        got = [values.get(k) for k in keys]
        if all(g is None for g in got): found.append(None); continue
        if len(set(got)) != 1: return "MIX " + ", ".join(f"{k}={g}" for k, g in zip(keys, got) if g != got[0])
        found.append(got[0])
    return "empty" if found == [None, None] else f"ok {found[0]}"

if __name__ == "__main__":
    if sys.argv[1] == "--self-test":
        good = {"PlayerATK0": 8, "Cash0": 8, **{f"ItemQty{i}0": 8 for i in range(16)}}
        assert check(good) == "ok 8", check(good)
        assert check({**good, "ItemQty70": 1}).startswith("MIX"), "a mix must be seen"
        assert check({}) == "empty"
        print("checker ok"); sys.exit(0)
    name, values = read(sys.argv[1])
    result = check(values)
    print(f"{name or 'no file'}: {result}")
    sys.exit(1 if result.startswith("MIX") else 0)
