#!/usr/bin/env python3
"""Writes the game scenes' templates under src/Vantro/resources (outputs committed): the item templates of every
package drawn by tools/artgen, the board and bar frames, the progress marker, the feedback animators of the items
and the round display, then one scene per game type from the modules of scenes/ (each has build(), which calls
scene_kit.game_scene). Run after tools/artgen; python3 tools/game-templates/generate.py."""
import glob
import importlib
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
from scene_kit import *  # noqa: E402,F401,F403

wiggle = {"length": 0.4, "curves": [curve("rotation", (0, 0), (0.08, 14), (0.16, -14), (0.24, 10), (0.32, -6), (0.4, 0))]}
pop = {"length": 0.3, "curves": [curve("scale", (0, 1), (0.12, 1.3), (0.3, 1), ease="OutCubic")]}
ITEM_CLIPS = {
    "Zonk": wiggle,
    "Incorrect": wiggle,
    "Blink": {"length": 1.2, "curves": [curve("scale", (0, 1), (0.2, 1.3), (0.4, 1), (0.6, 1.3), (0.8, 1), (1.0, 1.3), (1.2, 1))]},
    "Pop": pop,
    "Correct": {"length": 0.5, "curves": [curve("scale", (0, 1), (0.15, 1.35), (0.5, 1), ease="OutCubic"),
                                          curve("rotation", (0, 0), (0.25, 8), (0.5, 0))]},
    "Dissapear": {"length": 0.35, "curves": [curve("scale", (0, 1), (0.12, 1.25), (0.35, 0), ease="InCubic"),
                                             curve("alpha", (0, 1), (0.35, 0))]},
    # a touched item swells and settles back, so that a drag that follows keeps its own size
    "ZoomIn": {"length": 0.3, "curves": [curve("scale", (0, 1), (0.12, 1.2), (0.3, 1), ease="OutCubic")]},
    # shrinks away, stays hidden while the item is moved, comes back where it now is
    "HideAndShow": {"length": 0.55, "curves": [curve("scale", (0, 1), (0.18, 0), (0.3, 0), (0.55, 1), ease="OutCubic")]},
}
write(ANIM + "Item", one_shots(ITEM_CLIPS, holds=("Dissapear",)))

write(ANIM + "Life", {
    "parameters": [{"name": "Lost", "type": "bool"}], "defaultState": "Alive",
    "clips": {"alive": {"curves": [curve("color", (0, "#FFFFFF")), curve("scale", (0, 1))]},
              "lost": {"length": 0.35, "curves": [curve("color", (0, "#FFFFFF"), (0.35, "#FFFFFF40")),
                                                  curve("scale", (0, 1), (0.12, 1.3), (0.35, 0.8), ease="OutCubic")]}},
    "states": [{"name": "Alive", "clip": "alive"}, {"name": "Lost", "clip": "lost"}],
    "transitions": [{"from": "Alive", "to": "Lost", "conditions": [{"parameter": "Lost"}]},
                    {"from": "Lost", "to": "Alive", "conditions": [{"parameter": "Lost", "value": False}]}]})

# the 3-2-1: each digit pops in for a second; the last frame starts the round
digit = lambda n, at: [curve("alpha", (0, 0), (at, 0), (at + 0.01, 1), (at + 0.9, 1), (at + 0.95, 0), path="Card/" + n),
                       curve("scale", (0, 0.6), (at, 0.6), (at + 0.25, 1), ease="OutCubic", path="Card/" + n)]
write(ANIM + "Countdown", {
    "defaultState": "Count",
    "clips": {"count": {"length": 3.0, "curves": digit("Three", 0) + digit("Two", 1) + digit("One", 2),
                        "events": [{"time": 3.0, "function": "AnimationFinished"}]}},
    "states": [{"name": "Count", "clip": "count"}]})

write(ANIM + "Message", {
    "parameters": [{"name": "ShowMessage", "type": "trigger"}], "defaultState": "Hidden",
    "clips": {"hidden": {"curves": [curve("alpha", (0, 0))]},
              "show": {"length": 3.5, "curves": [curve("alpha", (0, 0), (0.2, 1), (3.1, 1), (3.5, 0)),
                                                 curve("scale", (0, 0.7), (0.3, 1), ease="OutCubic")]}},
    "states": [{"name": "Hidden", "clip": "hidden"}, {"name": "Show", "clip": "show"}],
    "transitions": [{"from": "*", "to": "Show", "conditions": [{"parameter": "ShowMessage"}]},
                    {"from": "Show", "to": "Hidden", "exitTime": 1}]})

write(ANIM + "Fade", {
    "parameters": [{"name": "FadeIn", "type": "trigger"}, {"name": "FadeOut", "type": "trigger"}], "defaultState": "Clear",
    "clips": {"clear": {"curves": [curve("alpha", (0, 0))]},
              "fadein": {"length": 0.4, "curves": [curve("alpha", (0, 0), (0.4, 1))], "events": [{"time": 0.4, "function": "OnFadeIn"}]},
              "fadeout": {"length": 0.4, "curves": [curve("alpha", (0, 1), (0.4, 0))], "events": [{"time": 0.4, "function": "OnFadeOut"}]}},
    "states": [{"name": "Clear", "clip": "clear"}, {"name": "In", "clip": "fadein"}, {"name": "Out", "clip": "fadeout"}],
    # a fade-out asked for during a fade-in waits for its end, so the fade-in's end event always comes
    "transitions": [{"from": "*", "to": "In", "conditions": [{"parameter": "FadeIn"}]},
                    {"from": "Clear", "to": "Out", "conditions": [{"parameter": "FadeOut"}]},
                    {"from": "Out", "to": "Out", "conditions": [{"parameter": "FadeOut"}]},
                    {"from": "In", "to": "Out", "exitTime": 1, "conditions": [{"parameter": "FadeOut"}]}]})

# the end of a game: the board's panel fades back, the end panel comes up
write(ANIM + "GamePanelEnd", {"clips": {"end": {"length": 0.5, "curves": [curve("alpha", (0, 1), (0.5, 0.25))]}},
                              "states": [{"name": "End", "clip": "end"}]})
write(ANIM + "OverPanelEnd", {"clips": {"end": {"length": 0.6, "curves": [curve("alpha", (0, 0), (0.4, 1)),
                                                                          curve("scale", (0, 0.6), (0.6, 1), ease="OutCubic", path="Card")]}},
                              "states": [{"name": "End", "clip": "end"}]})

# ---- item templates ------------------------------------------------------------------------------------------------

ITEM_SIZE = (0.86, 0.86)
for art in sorted(glob.glob(os.path.join(R, "Images", "Game", "items", "*", "*.png"))):
    name = os.path.splitext(os.path.basename(art))[0]
    if name.endswith("_body"):
        continue
    package = os.path.basename(os.path.dirname(art))
    picture = f"{GAME}items/{package}/{name}"
    body = os.path.exists(os.path.join(os.path.dirname(art), name + "_body.png"))
    comps = [sprite(picture, 2, ITEM_SIZE), {"type": "BoxCollider2D", "size": [0.9, 0.9]},
             {"type": "Animator", "controllerPath": ANIM + "Item"},
             {"type": "Highlight", "correctMark": {"ref": "RightMark"}, "incorrectMark": {"ref": "WrongMark"}}]
    # the lasting mark of a judged item (a tick or a cross on its top right corner), hidden until then
    marks = [{"name": n, "active": False, "position": [0.3, 0.3, 0], "components": [sprite(GAME + s, 4, (0.42, 0.42))]}
             for n, s in (("RightMark", "marker_correct"), ("WrongMark", "marker_incorrect"))]
    item = {"name": name, "components": comps, "children": marks}
    if body:
        comps.append({"type": "Colorize", "colorizeElement": {"ref": "Body"}})
        item["children"].append({"name": "Body", "components": [sprite(picture + "_body", 1, ITEM_SIZE)]})
    write(f"{ITEMS}/{package}/{name}", item)

# the full-screen video player of a scene (the games' instructions, the menu's intro video)
write("Prefabs/vsk_common/MoviePlayer", {"name": "MoviePlayer", "rect": STRETCH, "components": [{"type": "CanvasGroup"}, {"type": "MoviePlayer"}],
                                         "children": [{"name": "Movie", "rect": STRETCH}]})
write("Prefabs/vsk_common/GridCell", {"name": "GridCell", "components": [sprite(GAME + "cell", 0, (0.98, 0.98))]})
write("Prefabs/vsk_common/BarSlot", {"name": "BarSlot", "components": [sprite(GAME + "slot", -10, (0.98, 0.98))]})
write("Prefabs/vsk_common/ProgressMarker", {
    "name": "ProgressMarker", "rect": centre(64, 64),
    "components": [image("#FFFFFF", False, GAME + "marker"), {"type": "LayoutElement", "preferredWidth": 64, "preferredHeight": 64},
                   {"type": "ProgressMarker"}],
    "children": [{"name": n, "active": False, "rect": STRETCH, "components": [image("#FFFFFF", False, GAME + s)]}
                 for n, s in (("Correct", "marker_correct"), ("Incorrect", "marker_incorrect"))]})

# ---- the scenes, one module a game type ------------------------------------------------------------------------------

for module in sorted(glob.glob(os.path.join(HERE, "scenes", "*.py"))):
    importlib.import_module("scenes." + os.path.splitext(os.path.basename(module))[0]).build()
print("ok")
