#!/usr/bin/env python3
"""Writes an input script that saves slot 0 every frame, each time with a new value in every key
it checks (attack, money, all 16 bag quantities, and the retry snapshot through StatusC), so a
slot put together from two saves shows up as keys that disagree. Usage: make-save-storm.py FRAMES"""
import sys
frames = int(sys.argv[1]) if len(sys.argv) > 1 else 3000
print("30 click Canvas/BriefingPanel/Frame/Start")
print("35 set Player StatusC immortal true")
for f in range(40, 40 + frames):
    v = f * 7 + 1
    print(f"{f} set Player StatusC atk {v}")
    print(f"{f} set Player InventoryC cash {v}")
    print(f"{f} set Player InventoryC itemQuantity [{', '.join([str(v)] * 16)}]")
    print(f"{f} send Player SaveData")
print(f"{40 + frames} quit")
