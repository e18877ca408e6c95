#!/usr/bin/env python3
"""Writes the level bots (bots/levelN.txt) from short plans, so a bot is tuned by editing its plan.

A plan is a list of steps, each played in turn from the frame the last one ended:
  ("fight", n, pattern)  n rounds: face a way for a quarter second, then hold the attack combo two
                         seconds (the swing locks on the nearest enemy ahead). Pattern letters are
                         W, A, S, D (the camera looks north, so W is north), "." keeps the facing,
                         a lower-case letter also casts skill 1 (Fire Bolt) first.
  ("walk", keys, frames) hold the keys (e.g. "W" or "WD") for that many frames.
  ("gear",)              open the bag (I) and wear the carried leather armour and gauntlets.
  ("whistle",)           open the bag and blow the pet whistle: the wolf comes to fight beside the hero.
  ("bag",)               open the bag at its items and close it again.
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
    # The keep: armour and gauntlets on; the caster first (it keeps its distance),
    # then the court's fighters with the camera turned south (the lock-on takes the nearest enemy ahead
    # of the camera, and facing north that is an archer out of reach on the rampart); then round to
    # the rampart stair, up, and west along the wall-walk to the two archers (they hold their post
    # until someone climbs to them; the second may walk the wall, so the hero stops half-way to fight);
    # last, down into the court for the bog creature.
    5: ("Ember Keep", 8, [("gear",), ("bag",), ("walk", "WD", 60), ("fight", 4, "D"), ("turn", 180),
                          ("fight", 2, "wsadWSAD"), ("turn", 180), ("walk", "D", 148), ("walk", "W", 275),
                          ("walk", "A", 100), ("fight", 1, "."), ("walk", "A", 90), ("fight", 3, "A"),
                          ("walk", "S", 60), ("walk", "A", 65), ("fight", 2, "A"), ("walk", "A", 65),
                          ("turn", 180), ("fight", 5, "W")]),
    # The watchtower: the garrison comes to the hero; then south-west and round, facing each way in
    # turn (the lock-on takes the nearest enemy ahead of the camera) for the chain warden, who holds
    # his ground, and the hexer, who keeps her distance behind the hero.
    6: ("Old Watchtower", 8, [("gear",), ("bag",), ("fight", 8, "wsadWSAD"), ("walk", "S", 120), ("walk", "A", 120),
                              ("fight", 3, "W"), ("turn", 180), ("fight", 5, "W"), ("turn", 90), ("fight", 5, "W"),
                              ("turn", 180), ("fight", 4, "W")]),
    # The mines: the guards come on in waves; the caster keeps behind the hero, so turn round twice
    # to run it down.
    7: ("Cinder Mines", 9, [("gear",), ("whistle",), ("fight", 10, "wsadWSAD"), ("turn", 180), ("fight", 4, "W"),
                            ("turn", 180), ("fight", 4, "W")]),
    # The last battle: the Dread Warlord and his defenders on the spire's plateau; the hexer last.
    8: ("Shattered Spire", 10, [("gear",), ("bag",), ("fight", 12, "wsadWSAD"), ("turn", 180), ("fight", 6, "W")]),
}

# Plans the whole-game bot plays in place of the level's own, where a level's plan does not fit the
# state that bot arrives in (none at present: every level's own plan holds there too).
WHOLE_GAME_PLANS = {}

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
        elif kind == "whistle":
            out.append("# Bag: blow the pet whistle; the wolf comes to fight beside the hero.")
            out += tap(f, "I") + [f"{f + 4} click {BAG}/ItemsTab", f"{f + 8} click {BAG}/Usable/Slot2"] + tap(f + 12, "I")
            out.append(f"{f + 14} expect Wolf AIfriendC master == \"Player\"")
            f += 16
        elif kind == "bag":
            out.append("# Bag: a look at the items, then closed again.")
            out += tap(f, "I") + [f"{f + 4} click {BAG}/ItemsTab"] + tap(f + 12, "I")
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
             "# Tutorial: skip to the menu (with progress on record the privacy panel does not come up);",
             "# PLAY; the level's button; the briefing's Start.",
             "150 click Canvas/Skip",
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


def offset(script, base):
    """Script lines written from frame 0, moved to start at frame base."""
    out = []
    for line in script.strip().splitlines():
        if line.startswith("#"):
            out.append(line)
            continue
        frame, rest = line.split(None, 1)
        out.append(f"{int(frame) + base} {rest}")
    return out


# The practice yard of the tutorial, from its "Try it out" button: the coach's pads in turn (swing at
# the dummy, jump, cast, pick up the potion, talk), and the coach sends the player on to the menu.
PRACTICE = """
# Tutorial: "Try it out" opens the practice yard; the coach's first lines, then the lane.
30 expect Canvas/Panel/Page0 GameObject active == true
40 click Canvas/Panel/TryIt
60 expect Practice/DialogueCanvas/Name Text text == "Coach Bryn"
90 press Return
91 release Return
120 press Return
121 release Return
150 press Return
151 release Return
180 press Return
181 release Return
185 press W
280 expect Practice/DialogueCanvas/Box GameObject active == true
281 release W
290 press Return
291 release Return
300 press Return
301 release Return
# The attack pad: step to the training dummy and swing with left Ctrl.
310 press D
330 release D
331 press LeftControl
420 release LeftControl
425 expect "Practice/Training Dummy" StatusC health < 9999
430 press A
448 release A
450 press W
# The jump pad.
560 press Return
561 release Return
570 press Return
571 release Return
575 release W
580 press Space
584 release Space
596 expect Player Transform Position.y > 0.5
620 press W
# The skill pad: skill 1.
700 press Return
701 release Return
710 press Return
711 release Return
715 release W
720 press 1
722 release 1
760 expect Player StatusC mana < 100
770 press W
# The item pad, then the potion on the lane.
860 press Return
861 release Return
870 press Return
871 release Return
930 expect Practice/Potion missing
# The talk pad, then the coach (E), who sends the player to the menu.
960 press Return
961 release Return
970 press Return
971 release Return
1000 release W
1010 press E
1011 release E
1020 expect Practice/DialogueCanvas/Name Text text == "Coach Bryn"
1030 press Return
1031 release Return
1040 press Return
1041 release Return
1050 press Return
1051 release Return
1060 press Return
1061 release Return
1130 expect Canvas/MainMenuMainPanel GameObject active == true
"""

# A new game in save slot 1 (the title screen's first row, "Slot 1" in the save menu) from the title
# screen (reached by the menu's Saved Games), a look at the other heroes and back to the first; the meadow's briefing, then the signpost beside the start: E
# reads it, E again travels to Brimvale Village. The hero of a new game bears its character's name.
NEW_GAME_TO_VILLAGE = """
0 click Canvas/PrivacyPanel/Frame/Accept
20 click Canvas/MainMenuMainPanel/SavedGames
80 expect Canvas/Slot0/Label Text text == "- Empty Slot -"
90 click Canvas/Hero/Next
95 click Canvas/Hero/Previous
100 click Canvas/Slot0/New
160 expect Level1 GameObject active == true
160 expect pref SaveSlot == 0
170 click Canvas/BriefingPanel/Frame/Start
180 press D
230 release D
230 press S
268 release S
306 expect "Level1/Road to the Village" EventActivator enter == true
310 press E
311 release E
550 press E
551 release E
580 expect PlayerSpawn1 exists
580 expect Adventurer Transform Position == [0,0.06,-34]
"""

# In the village: Elder Maren's kill quest (four lines of offer, the three goblins of the east field,
# back to hand it in), then Mara's shop (two potions), then the save menu writes slot 1.
VILLAGE = """
# Elder Maren: walk up to her and take her quest with E (one press a line).
0 press W
70 release W
70 press A
95 release A
110 expect "People/Elder Maren" QuestClientEV enter == true
121 press E
122 release E
130 expect Chains/ElderOffer EventActivator eventRunning == true
130 expect Adventurer QuestStatC questSlot[0] == 1
321 press E
322 release E
521 press E
522 release E
721 press E
722 release E
921 press E
922 release E
950 expect Chains/ElderOffer EventActivator eventRunning == false
# A quarter turn to the east, walk to the field, cut down its three goblins.
951 axis Mouse X 1
969 axis Mouse X clear
970 press W
1150 release W
1151 press Fire1
1391 press W
1430 release W
1690 release Fire1
1690 expect Adventurer QuestStatC questProgress[1] == 3
# Half a turn, back to the elder, hand the quest in: money, experience and a potion.
1691 axis Mouse X 1
1727 axis Mouse X clear
1730 press W
2090 release W
2102 press E
2103 release E
2110 expect Chains/ElderFinish EventActivator eventRunning == true
2302 press E
2303 release E
2502 press E
2503 release E
2590 expect Adventurer QuestStatC questSlot[0] == 0
2590 expect Adventurer QuestStatC questProgress[1] == 13
2590 expect Adventurer StatusC level == 2
2590 expect Adventurer InventoryC cash == 650
# Mara's shop, a few steps south-west: E opens it; two healing potions at 20 (the first row, the
# quantity typed, OK).
2600 press W
2620 release W
2621 press A
2656 release A
2680 press E
2681 release E
2690 expect Market/Shop ShopC menu == true
2700 click 640 231
2705 click 640 326
2709 type 2
2713 click 555 440
2718 expect Adventurer InventoryC cash == 610
2718 expect Adventurer InventoryC itemQuantity[0] == 7
2720 press Escape
2721 release Escape
2725 expect Market/Shop ShopC menu == false
# Escape again: the save menu; Save writes slot 1.
2730 press Escape
2731 release Escape
2735 expect Adventurer/SaveMenu GameObject active == true
2735 expect Adventurer/SaveMenu/Frame/Slot Text text == "Slot 1"
2740 click Adventurer/SaveMenu/Frame/Save
2745 expect Adventurer/SaveMenu GameObject active == false
2745 expect pref PreviousSave0 >= 1
2750 quit
"""

# A new process: the menu's Saved Games, slot 1 loaded into the village with all it held; the save
# menu's Main Menu, and from there the levels.
LOAD_SLOT = """
150 expect Canvas/MainMenuMainPanel GameObject active == true
160 click Canvas/MainMenuMainPanel/SavedGames
220 expect Canvas/Slot0/Label Text text == "Adventurer\\nLevel 2"
230 click Canvas/Slot0/Load
300 expect Market/Shop exists
300 expect Player InventoryC cash == 610
300 expect Player InventoryC itemQuantity[0] == 7
300 expect Player QuestStatC questProgress[1] == 13
300 expect Player StatusC level == 2
300 expect Player StatusC characterName == "Adventurer"
310 press Escape
311 release Escape
315 expect Player/SaveMenu GameObject active == true
320 click Player/SaveMenu/Frame/MainMenu
380 expect Canvas/MainMenuMainPanel GameObject active == true
"""

WHOLE_GAME_SECOND = "whole-game-2.txt"
# What the eight levels pay in diamonds, all of them cleared once; the second hero costs 30.
DIAMONDS_AT_END = 84


def whole_game():
    """The whole game from a fresh data folder, in two processes. whole-game.txt: the tutorial's
    practice yard, a new game in slot 1, the road to the village, a quest, a purchase, a save.
    whole-game-2.txt, run next in the same data folder: slot 1 loaded, then every level in order
    through the menu, each played by its plan, ending with every level cleared."""
    first = ["# Bot: the whole game from a fresh data folder, part 1 of 2 (part 2: bots/" + WHOLE_GAME_SECOND + ", run next",
             "# in the same data folder by a new process). The tutorial's practice yard played, a new game in",
             "# slot 1, the road from the meadow to Brimvale Village, Elder Maren's kill quest, a purchase at",
             "# Mara's shop, a save in slot 1. Written by bots/make_bots.py; keys, clicks and the mouse only."]
    first += offset(PRACTICE, 150)
    first += ["# The main menu (privacy accepted); a new game in slot 1."]
    first += offset(NEW_GAME_TO_VILLAGE, 1300)
    first += offset(VILLAGE, 1890)

    second = ["# Bot: the whole game, part 2 of 2. After: whole-game.txt (same data folder, a new process).",
              "# Slot 1 loaded from the title screen with the village, quest, purchase and save of part 1; then",
              "# every level in order through the menu (each played by its plan in bots/make_bots.py), ending",
              "# with every level cleared. Written by bots/make_bots.py; keys, clicks and the pad's right stick only."]
    second += offset(LOAD_SLOT, 0)
    second += ["390 click Canvas/MainMenuMainPanel/Play", "420 click Canvas/LevelSelectionPanel/Frame/Grid/0",
               "470 expect Level1 GameObject active == true", "480 click Canvas/BriefingPanel/Frame/Start"]
    lines = second
    f = 500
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
            lines += ["# The rewards buy the next hero: the character panel, the next one, bought with diamonds.",
                      f"{f + 130} click Canvas/LevelSelectionPanel/Frame/Back",
                      f"{f + 160} click Canvas/MainMenuMainPanel/Characters",
                      f"{f + 190} click Canvas/CarSelectionPanel/Frame/Next",
                      f"{f + 200} expect pref Unlocked1 != 2",
                      f"{f + 200} expect pref Diamond == {DIAMONDS_AT_END}",
                      f"{f + 205} click Canvas/CarSelectionPanel/Frame/BuyButton/BuyDiamonds",
                      f"{f + 210} expect pref Unlocked1 == 2",
                      f"{f + 210} expect pref Diamond == {DIAMONDS_AT_END - 30}",
                      f"{f + 220} quit"]
        else:
            lines += [f"{f + 120} click Canvas/LevelSelectionPanel/Frame/Grid/{level}",
                      f"{f + 180} expect Level{level + 1} GameObject active == true",
                      f"{f + 190} click Canvas/BriefingPanel/Frame/Start"]
            f += 210
    return "\n".join(first) + "\n", "\n".join(second) + "\n"


if __name__ == "__main__":
    import sys
    here = os.path.dirname(os.path.abspath(__file__))
    only = [int(a) for a in sys.argv[1:] if a.isdigit()]
    for level, (name, enemies, plan) in LEVELS.items():
        if only and level not in only or level == 1: continue  # level1.txt is written by hand
        with open(os.path.join(here, f"level{level}.txt"), "w") as fh:
            fh.write(bot(level, name, enemies, plan))
    if not only:
        for name, text in zip(("whole-game.txt", WHOLE_GAME_SECOND), whole_game()):
            with open(os.path.join(here, name), "w") as fh:
                fh.write(text)
