#!/usr/bin/env python3
"""Writes the level bots (bots/levelN.txt) from short plans, so a bot is tuned by editing its plan.

A plan is a list of steps, each played in turn from the frame the last one ended:
  ("fight", n, pattern)  n rounds: face a way for a quarter second, then hold the attack combo two
                         seconds (the swing locks on the nearest enemy ahead). Pattern letters are
                         W, A, S, D (the camera looks north, so W is north), "." keeps the facing,
                         a lower-case letter also casts skill 1 (Fire Bolt) first.
  ("walk", keys, frames) hold the keys (e.g. "W" or "WD") for that many frames.
  ("gear",)              open the bag (I) and wear the carried leather armour and gauntlets.
  ("horn",)              open the bag and blow the horn: a companion comes to fight beside the hero.
  ("potion",)            open the bag and drink a healing potion (the bag's first slot).
  ("turn", degrees)      swing the camera right by that many degrees with the right stick (5 a frame);
                         the lock-on looks ahead of the camera, and W walks where it looks.
  ("wait", frames)       do nothing.
WHOLE_GAME_PLANS gives the whole-game bot its own plan for a level where the level's plan does not fit
the state that bot arrives in.
Run: python3 bots/make_bots.py [LEVEL ...]  (rewrites the bots of those levels, or of all it has a plan for).
"""
import os

LEVELS = {
    # level1.txt is written by hand; this plan plays the meadow in the whole-game bot.
    1: ("Meadow", 3, [("fight", 22, "WSWASD")]),
    # The horse stands just ahead of the start: step left round it first.
    2: ("Dunes", 4, [("walk", "A", 35), ("fight", 9, "WSWASD")]),
    3: ("Frost Pass", 5, [("fight", 9, "WSWASD")]),
    4: ("Swamp", 6, [("fight", 30, "wsadWSAD")]),
    # The keep: armour and gauntlets on, the companion called; the caster first (it keeps its distance),
    # then the court's fighters with the camera turned south (the lock-on takes the nearest enemy ahead
    # of the camera, and facing north that is an archer out of reach on the rampart); then round to
    # the rampart stair, up, and west along the wall-walk to the two archers (they hold their post
    # until someone climbs to them); last, down into the court for the bog creature.
    5: ("Ember Keep", 8, [("gear",), ("horn",), ("walk", "WD", 60), ("fight", 4, "D"), ("turn", 180),
                          ("fight", 2, "wsadWSAD"), ("turn", 180), ("walk", "D", 148), ("walk", "W", 275),
                          ("walk", "A", 100), ("fight", 1, "."), ("walk", "A", 100), ("fight", 3, "A"),
                          ("walk", "S", 60), ("walk", "A", 130), ("turn", 180), ("fight", 5, "W")]),
    # The watchtower: the garrison comes to the hero; then south-west and round, facing each way in
    # turn (the lock-on takes the nearest enemy ahead of the camera) for the chain warden, who holds
    # his ground, and the hexer, who keeps her distance behind the hero.
    6: ("Old Watchtower", 8, [("gear",), ("horn",), ("fight", 8, "wsadWSAD"), ("walk", "S", 120), ("walk", "A", 120),
                              ("fight", 3, "W"), ("turn", 180), ("fight", 5, "W"), ("turn", 90), ("fight", 5, "W"),
                              ("turn", 180), ("fight", 4, "W")]),
    # The mines: the guards come on in waves; the caster keeps behind the hero, so turn round twice
    # to run it down.
    7: ("Cinder Mines", 9, [("gear",), ("horn",), ("fight", 10, "wsadWSAD"), ("turn", 180), ("fight", 4, "W"),
                            ("turn", 180), ("fight", 4, "W")]),
    # The last battle: the Dread Warlord and his defenders on the spire's plateau; the hexer last.
    8: ("Shattered Spire", 10, [("gear",), ("horn",), ("fight", 12, "wsadWSAD"), ("turn", 180), ("fight", 6, "W")]),
}

# Plans the whole-game bot plays in place of the level's own. It reaches a level with the random rolls
# in another state than the level's own bot, so a fight can end elsewhere: in the keep the court's
# fights leave the hero about half a metre further west, and the walk east to the rampart stair is made
# that much longer so the climb starts on the stair (x 15.6 to 16) and not against what stands beside it.
WHOLE_GAME_PLANS = {
    5: [step if step != ("walk", "D", 148) else ("walk", "D", 155) for step in LEVELS[5][2]],
}

BAG = "InventoryWindow/Window"


def tap(f, key):
    return [f"{f} press {key}", f"{f + 1} release {key}"]


def play(plan, f):
    out = []
    for step in plan:
        kind = step[0]
        if kind == "fight":
            _, n, pattern = step
            out.append(f"# Fight: {n} rounds, facing {pattern}.")
            for i in range(n):
                k = pattern[i % len(pattern)]
                if k == ".":
                    out += [f"{f} press Fire1", f"{f + 140} release Fire1"]
                elif k.islower():
                    K = k.upper()
                    out += [f"{f} press {K}", f"{f + 15} release {K}", f"{f + 16} press 1", f"{f + 18} release 1",
                            f"{f + 60} press Fire1", f"{f + 140} release Fire1"]
                else:
                    out += [f"{f} press {k}", f"{f + 15} release {k}", f"{f + 16} press Fire1", f"{f + 140} release Fire1"]
                f += 150
        elif kind == "walk":
            _, keys, frames = step
            out.append(f"# Walk {keys} for {frames} frames.")
            out += [f"{f} press {k}" for k in keys]
            out += [f"{f + frames} release {k}" for k in keys]
            f += frames + 2
        elif kind == "gear":
            out.append("# Bag: wear the leather armour, then the gauntlets (each moves up into the freed slot).")
            out += tap(f, "I") + [f"{f + 4} click {BAG}/EquipmentTab", f"{f + 8} click {BAG}/Equipment/Slot2",
                                  f"{f + 12} click {BAG}/Equipment/Slot2", f"{f + 14} expect Player InventoryC armorEquip == 5",
                                  f"{f + 14} expect Player InventoryC glovesEquip == 9"] + tap(f + 16, "I")
            f += 20
        elif kind == "horn":
            out.append("# Bag: blow the horn; a companion comes to fight beside the hero.")
            out += tap(f, "I") + [f"{f + 4} click {BAG}/ItemsTab", f"{f + 8} click {BAG}/Usable/Slot2"] + tap(f + 12, "I")
            f += 16
        elif kind == "potion":
            out.append("# Bag: drink a healing potion.")
            out += tap(f, "I") + [f"{f + 4} click {BAG}/ItemsTab", f"{f + 8} click {BAG}/Usable/Slot0"] + tap(f + 12, "I")
            f += 16
        elif kind == "turn":
            frames = round(step[1] / 5)
            out += [f"# Turn the camera {step[1]} degrees.", f"{f} stick 1 0 right", f"{f + frames} stick 0 0 right"]
            f += frames + 2
        elif kind == "wait":
            f += step[1]
        else:
            raise ValueError(f"unknown step {step}")
    return out, f


def bot(level, name, enemies, plan):
    lines = [f"# Bot: clears level {level} ({name}): every enemy killed, the goal message shown, the reward",
             f"# claimed, level {level + 1} unlocked. Written by bots/make_bots.py from its plan; keys and clicks only.",
             f"# Starts from a written progress state: levels 1-{level - 1} cleared.",
             f"0 pref ClearLevels int {level}",
             "# Tutorial: skip to the menu; privacy: accept; PLAY; the level's button; the briefing's Start.",
             "150 click Canvas/Skip", "200 click Canvas/PrivacyPanel/Frame/Accept",
             "220 click Canvas/MainMenuMainPanel/Play",
             f"250 click Canvas/LevelSelectionPanel/Frame/Grid/{level - 1}",
             f"300 expect Level{level} GameObject active == true",
             "310 click Canvas/BriefingPanel/Frame/Start"]
    body, f = play(plan, 330)
    lines += body
    f += 60
    lines += [f"{f} expect Level{level}/Enemy{e} missing" for e in range(1, enemies + 1)]
    lines += [f"{f} expect GameController GamePlayHandler CurrentGameScore >= {enemies}",
              f"{f} expect Player exists",
              f"{f} expect Canvas/EndMessagePanel GameObject active == true",
              "# The goal message: claim; the completion panel shows and the next level unlocks.",
              f"{f + 10} click Canvas/EndMessagePanel/Frame/Claim",
              f"{f + 20} expect Canvas/CompletionPanel GameObject active == true",
              f"{f + 20} expect GameController GamePlayHandler OnceComp == true",
              f"{f + 20} expect pref ClearLevels == {level + 1}",
              f"{f + 30} quit"]
    return "\n".join(lines) + "\n"


def whole_game():
    """The whole game from a fresh data folder: the tutorial skipped with its button, then every level
    in order through the menu, each played by its plan, ending with every level cleared."""
    lines = ["# Bot: plays the whole game from a fresh data folder: the tutorial skipped with its button,",
             "# then every level in order through the menu (each played by its plan in bots/make_bots.py),",
             "# ending with every level cleared. Written by bots/make_bots.py; keys, clicks and the pad's right stick only.",
             "150 click Canvas/Skip", "200 click Canvas/PrivacyPanel/Frame/Accept",
             "220 click Canvas/MainMenuMainPanel/Play", "250 click Canvas/LevelSelectionPanel/Frame/Grid/0",
             "300 expect Level1 GameObject active == true", "310 click Canvas/BriefingPanel/Frame/Start"]
    f = 330
    last = max(LEVELS)
    for level in sorted(LEVELS):
        name, enemies, plan = LEVELS[level]
        plan = WHOLE_GAME_PLANS.get(level, plan)
        lines.append(f"# Level {level}: {name}.")
        body, f = play(plan, f)
        lines += body
        f += 60
        lines += [f"{f} expect Level{level}/Enemy{e} missing" for e in range(1, enemies + 1)]
        lines += [f"{f} expect Canvas/EndMessagePanel GameObject active == true",
                  f"{f + 10} click Canvas/EndMessagePanel/Frame/Claim",
                  f"{f + 20} expect pref ClearLevels == {level + 1}",
                  "# Back to the menu, and the next level from the level list.",
                  f"{f + 30} click Canvas/CompletionPanel/Frame/Menu",
                  f"{f + 90} click Canvas/MainMenuMainPanel/Play"]
        if level == last:
            lines += [f"{f + 120} expect Canvas/LevelSelectionPanel/Frame/Grid/{i} Image sprite == level_cleared" for i in range(last)]
            lines.append(f"{f + 130} quit")
        else:
            lines += [f"{f + 120} click Canvas/LevelSelectionPanel/Frame/Grid/{level}",
                      f"{f + 180} expect Level{level + 1} GameObject active == true",
                      f"{f + 190} click Canvas/BriefingPanel/Frame/Start"]
            f += 210
    return "\n".join(lines) + "\n"


if __name__ == "__main__":
    import sys
    here = os.path.dirname(os.path.abspath(__file__))
    only = [int(a) for a in sys.argv[1:] if a.isdigit()]
    for level, (name, enemies, plan) in LEVELS.items():
        if only and level not in only or level == 1: continue  # level1.txt is written by hand
        with open(os.path.join(here, f"level{level}.txt"), "w") as fh:
            fh.write(bot(level, name, enemies, plan))
    if not only:
        with open(os.path.join(here, "whole-game.txt"), "w") as fh:
            fh.write(whole_game())
