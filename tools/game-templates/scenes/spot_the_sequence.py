"""Spot the sequence: the surface (rails from a pipe past a gate to an exit), the display that shows the round's
sequence in front of it, the strip that shows it again with the result, and the two check buttons."""
import math

from scene_kit import *  # noqa: F401,F403

NON_COLLISION = 8   # the layer of the display's pieces (GameLayers in the game's code)
RAIL = 0.22


def stretched(path, order, size):
    s = sprite(path, order, size)
    s["preserveAspect"] = False
    return s


def rail(name, a, b, order=-5, layer=None):
    """A rail whose top side runs from a to b: the picture and the edge the items roll on."""
    (x1, y1), (x2, y2) = a, b
    length = math.hypot(x2 - x1, y2 - y1)
    angle = math.degrees(math.atan2(y2 - y1, x2 - x1))
    nx, ny = -math.sin(math.radians(angle)) * RAIL / 2, math.cos(math.radians(angle)) * RAIL / 2
    node = {"name": name, "position": [round((x1 + x2) / 2 - nx, 4), round((y1 + y2) / 2 - ny, 4), 0], "rotation": round(angle, 3),
            "components": [stretched(GAME + "spot_rail", order, (round(length + RAIL, 4), RAIL)),
                           {"type": "EdgeCollider2D", "points": [[round(-length / 2, 4), RAIL / 2], [round(length / 2, 4), RAIL / 2]]}]}
    if layer is not None:
        node["layer"] = layer
    return node


def wall(name, x, y1, y2, order=-5, layer=None):
    node = {"name": name, "position": [x, (y1 + y2) / 2, 0],
            "components": [stretched(GAME + "spot_wall", order, (0.16, y2 - y1)),
                           {"type": "EdgeCollider2D", "points": [[0, (y1 - y2) / 2], [0, (y2 - y1) / 2]]}]}
    if layer is not None:
        node["layer"] = layer
    return node


# the surface: three rails zig-zag down from the pipe; the second ends over a pocket whose floor is the gate (a
# trapdoor: an item held on it drops clear as soon as it opens), and the exit ends the last
SURFACE = {"name": "Surface", "components": [
    {"type": "SequenceSurfaceController", "startingPoint": {"ref": "Surface/StartingPoint"}, "openBox": {"ref": "Surface/Gate"},
     "destroyArea": {"ref": "Surface/Exit"}}],
    "children": [
        {"name": "StartingPoint", "position": [-2.85, 4.2, 0]},
        {"name": "Pipe", "position": [-2.85, 4.6, 0], "components": [sprite(GAME + "spot_pipe", -3, (1.05, 1.05))]},
        rail("Rail1", (-3.5, 3.75), (2.2, 3.05)),
        wall("RightWall", 3.45, 1.6, 4.2),
        rail("Rail2", (3.5, 1.9), (-1.6, 1.14)),
        wall("PocketWall", -2.62, 0.55, 1.7),
        {"name": "Gate", "position": [-2.07, 0.6, 0], "rotation": 90,
         "components": [sprite(GAME + "spot_gate", -4, (0.25, 1.1)), {"type": "EdgeCollider2D", "points": [[0, -0.55], [0, 0.55]]},
                        {"type": "OpenBox"}]},
        rail("Rail3", (-3.2, -0.09), (3.6, -0.9)),
        {"name": "ExitDoor", "position": [3.2, -0.25, 0], "components": [sprite(GAME + "spot_exit", -4, (0.8, 1.2))]},
        {"name": "Exit", "position": [3.35, -0.4, 0],
         "components": [{"type": "BoxCollider2D", "size": [0.5, 1.4], "isTrigger": True}, {"type": "DestroyArea"}]},
    ]}

# the display: a card in front of the surface; the sequence drops from the right into its trough and rolls left,
# so the first item lies leftmost; the hint under it shows the check button to press
DISPLAY = {"name": "Display", "position": [0, 1.75, 0], "components": [
    {"type": "SpotTheSequenceViewController", "sequenceContainer": {"ref": "Display/Container"},
     "sequenceStartingPoint": {"ref": "Display/Start"}, "fakeButtonAnimator": {"ref": "Display/Hint"}}],
    "children": [
        {"name": "Card", "components": [sprite(GAME + "spot_display", 0, (6.9, 4.6))]},
        {"name": "Container"},
        {"name": "Start", "position": [2.55, 0.7, 0]},
        rail("Floor", (-3.05, -0.85), (3.05, 0.05), order=0, layer=NON_COLLISION),
        wall("TroughLeft", -3.05, -0.9, 0.9, order=0, layer=NON_COLLISION),
        wall("TroughRight", 3.05, -0.05, 0.9, order=0, layer=NON_COLLISION),
        {"name": "Hint", "position": [0, -1.55, 0],
         "components": [sprite(GAME + "spot_hint", 0, (2.5, 0.75)), {"type": "Animator", "controllerPath": ANIM + "SpotHint", "enabled": False}]},
    ]}

STRIP_Y = -1.65
STRIP = {"name": "BottomSequence", "position": [0, -9, 0], "components": [
    {"type": "BottomSequenceView", "sequenceContainer": {"ref": "BottomSequence/Container"}, "framePrefab": "Prefabs/vsk_common/BarSlot"},
    {"type": "Animator", "controllerPath": ANIM + "SpotStrip"}],
    "children": [{"name": "Container"}]}


def build():
    pulse = [curve("scale", (0, 1), (0.4, 1.08), (0.8, 1), ease="InOutSine")]
    write(ANIM + "SpotHint", {"defaultState": "Pulse", "clips": {"pulse": {"length": 0.8, "loop": True, "curves": pulse}},
                              "states": [{"name": "Pulse", "clip": "pulse"}]})
    write(ANIM + "SpotStrip", {
        "parameters": [{"name": "Show", "type": "bool"}], "defaultState": "Hidden",
        "clips": {"hidden": {"curves": [curve("position", (0, [0, -9, 0]))]},
                  "show": {"length": 0.4, "curves": [curve("position", (0, [0, -7, 0]), (0.4, [0, STRIP_Y, 0]), ease="OutCubic")]}},
        "states": [{"name": "Hidden", "clip": "hidden"}, {"name": "Shown", "clip": "show"}],
        "transitions": [{"from": "Hidden", "to": "Shown", "conditions": [{"parameter": "Show"}]},
                        {"from": "Shown", "to": "Hidden", "conditions": [{"parameter": "Show", "value": False}]}]})

    ui = f"{CANVAS}/gamepanel"
    # the surface itself takes the press (the plain check button); the visual one under it carries the hint
    surface_button = {"name": "CheckResultButton", "rect": rect((0, 1), (1, 1), (0, -315), (0, 770), (0.5, 1)),
                      "components": [image("#FFFFFF00", True), {"type": "Button"}]}
    visual_button = {"name": "CheckResultVisualButton", "rect": rect((0.5, 0), (0.5, 0), (0, 430), (600, 170), (0.5, 0)),
                     "components": [image(PRIMARY, True, COMMON + "button", sliced=True), {"type": "Button"},
                                    {"type": "Animator", "controllerPath": ANIM + "SpotHint"}],
                     "children": [
                         {"name": "Icon", "rect": rect((0, 0.5), (0, 0.5), (40, 0), (100, 100), (0, 0.5)),
                          "components": [image("#FFFFFF", False, GAME + "icon_eye", aspect=True)]},
                         {"name": "Text", "rect": rect((0, 0), (1, 1), (60, 0), (-150, 0)),
                          "components": text("GAME_SPOT_CHECK", 58, "#FFFFFF", key="GAME_SPOT_CHECK", wrap=False)}]}
    game_scene("spot_the_sequence", "SpotTheSequenceGameManager", "spot_the_sequence", "GAME_INFO_SPOT_THE_SEQUENCE",
               [SURFACE, DISPLAY, STRIP],
               {"spotTheSequenceViewController": {"ref": "Display"}, "sequenceSurfaceController": {"ref": "Surface"},
                "bottomSequenceView": {"ref": "BottomSequence"},
                "checkResultButton": {"ref": f"{CANVAS}/CheckResultButton"}, "checkResultVisualButton": {"ref": f"{CANVAS}/CheckResultVisualButton"}},
               timer=False, panels=[surface_button, visual_button])
