import sys
# mk.py LEVEL NAME ENEMIES CYCLES [pattern] ; prints a finished bot
lvl=int(sys.argv[1]); name=sys.argv[2]; ne=int(sys.argv[3]); n=int(sys.argv[4]); pat=sys.argv[5] if len(sys.argv)>5 else "WSWASD"
extra=sys.argv[6] if len(sys.argv)>6 else ""
L=[f"# Bot: clears level {lvl} ({name}) by fighting every enemy, claims the reward, and sees level {lvl+1} unlocked.",
   "# Starts from a written progress state (levels 1-%d cleared), then plays through the menu with keys and clicks only." % (lvl-1),
   f"0 pref ClearLevels int {lvl}",
   "# Tutorial: skip to the menu; privacy: accept; PLAY; the level's button.",
   "150 click Canvas/Skip","200 click Canvas/PrivacyPanel/Frame/Accept","220 click Canvas/MainMenuMainPanel/Play",
   f"250 click Canvas/LevelSelectionPanel/Frame/Grid/{lvl-1}", f"300 expect Level{lvl} GameObject active == true",
   "310 click Canvas/BriefingPanel/Frame/Start"]
f=330
if extra:
    for tok in extra.split(";"):
        L.append(tok.replace("@", str(f)))
L.append("# Face a way, then hold the combo: the swing locks on the nearest enemy ahead, and enemies come to the hero.")
for i in range(n):
    k=pat[i%len(pat)]
    if k=='.':
        L+=[f"{f} press Fire1", f"{f+140} release Fire1"]
    else:
        if k.islower():
            K=k.upper()
            L+= [f"{f} press {K}", f"{f+15} release {K}", f"{f+16} press 1", f"{f+18} release 1", f"{f+60} press Fire1", f"{f+140} release Fire1"]
        else:
            L+= [f"{f} press {k}", f"{f+15} release {k}", f"{f+16} press Fire1", f"{f+140} release Fire1"]
    f+=150
f+=60
for e in range(1,ne+1): L.append(f"{f} expect Level{lvl}/Enemy{e} missing")
L+=[f"{f} expect GameController GamePlayHandler CurrentGameScore >= {ne}",
    f"{f} expect Player exists",
    f"{f} expect Canvas/EndMessagePanel GameObject active == true",
    "# The goal message: claim; the completion panel shows and the next level unlocks.",
    f"{f+10} click Canvas/EndMessagePanel/Frame/Claim",
    f"{f+20} expect Canvas/CompletionPanel GameObject active == true",
    f"{f+20} expect GameController GamePlayHandler OnceComp == true",
    f"{f+20} expect pref ClearLevels == {lvl+1}",
    f"{f+30} quit"]
print("\n".join(L))
