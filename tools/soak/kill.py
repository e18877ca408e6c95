#!/usr/bin/env python3
"""Kills the game at random instants while it writes its preferences, then checks the data folder.

The game runs headless from the main menu on an input script that changes a setting every frame
(the avatar, through the menu's own SetAvatar), so the preferences are rewritten about five times a
second in the background and at every scene load. After each kill (SIGKILL, no chance to tidy up):
prefs.json must be whole (valid JSON, every key of the first save there, the avatar one of the values
written), no file may be set aside as damaged, and the game must start again on the same folder
and exit 0. Usage: tools/soak/kill.py [kills] [seed]; result in tools/soak/results/kill-last.txt.
"""
import json, os, random, signal, subprocess, sys, tempfile, time, glob

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
kills = int(sys.argv[1]) if len(sys.argv) > 1 else 200
rng = random.Random(int(sys.argv[2]) if len(sys.argv) > 2 else 29)
subprocess.run(["dotnet", "build", "-c", "Release", os.path.join(root, "src/Brimvale.Desktop"), "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
exe = glob.glob(os.path.join(root, "src/Brimvale.Desktop/bin/Release/*/Brimvale.Desktop.dll"))[0]
content = os.path.join(root, "content")
data = tempfile.mkdtemp(prefix="brimvale-kill-")
script = os.path.join(data, "..", os.path.basename(data) + "-script.txt")
with open(script, "w") as f:
    f.write("# a setting changed every frame\n")
    for frame in range(10, 20000):
        f.write(f"{frame} send MenuController SetAvatar {frame % 4}\n")
        if frame % 600 == 0:
            f.write(f"{frame} send MenuController OpenPanel Setting\n")

def game(*extra):
    return ["dotnet", exe, "--headless", "--data-dir", data, "--content", content, "--seed", "1", *extra]

# A first, clean run fills the file.
subprocess.run(game("--scene", "MainMenu", "--frames", "60"), check=True, stdout=subprocess.DEVNULL)
keys = set(json.load(open(os.path.join(data, "prefs.json"), encoding="utf-8-sig")))
failures, restarts_ok = [], 0
for i in range(kills):
    p = subprocess.Popen(game("--scene", "MainMenu", "--input", script), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    time.sleep(rng.uniform(0.4, 2.5))
    p.send_signal(signal.SIGKILL)
    p.wait()
    problems = []
    try:
        prefs = json.load(open(os.path.join(data, "prefs.json"), encoding="utf-8-sig"))
        missing = keys - set(prefs)
        if missing: problems.append(f"keys lost: {sorted(missing)}")
        avatar = prefs.get("AvatarPic", {}).get("int", 0)
        if avatar not in (0, 1, 2, 3): problems.append(f"AvatarPic {avatar}")
    except Exception as e:
        problems.append(f"prefs.json unreadable: {e}")
    aside = glob.glob(os.path.join(data, "prefs.json.corrupt-*"))
    if aside: problems.append(f"set aside as damaged: {aside}")
    rc = subprocess.run(game("--scene", "MainMenu", "--frames", "5"), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL).returncode
    if rc != 0: problems.append(f"restart exit code {rc}")
    else: restarts_ok += 1
    if problems: failures.append((i, problems))
    for a in aside: os.remove(a)

os.makedirs(os.path.join(root, "tools/soak/results"), exist_ok=True)
summary = f"{kills} kills during preference writes: {kills - len(failures)} left a whole prefs.json, the game started again {restarts_ok} times"
with open(os.path.join(root, "tools/soak/results/kill-last.txt"), "w") as f:
    f.write(summary + "\n")
    for i, problems in failures: f.write(f"kill {i}: {'; '.join(problems)}\n")
print(summary)
for i, problems in failures[:20]: print(f"kill {i}: {'; '.join(problems)}")
sys.exit(1 if failures else 0)
