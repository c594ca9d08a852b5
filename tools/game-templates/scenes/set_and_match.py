"""Set and match: the slot row under the lives, the board below it, and the group panel that covers the board while
the round's groups are shown; a star by the slot row answers every match."""
from scene_kit import *  # noqa: F401,F403

ROW_Y = 3.85      # the slot row, just under the lives
GRID_Y = 2.85     # the top of the board (raised for four rows and more)
PANEL_Y = 4.0     # the group panel's rows start 1.5 below this
UNDERLINE = "Prefabs/vsk_common/SetMatchUnderline"


def build():
    write(ANIM + "SetMatchAnswer", {
        "parameters": [{"name": "Correct", "type": "trigger"}], "defaultState": "Idle",
        "clips": {"idle": {"curves": [curve("alpha", (0, 0))]},
                  "correct": {"length": 0.8, "curves": [curve("alpha", (0, 0), (0.1, 1), (0.6, 1), (0.8, 0)),
                                                        curve("scale", (0, 0.5), (0.25, 1.3), (0.5, 1), ease="OutCubic"),
                                                        curve("rotation", (0, 0), (0.8, 72))]}},
        "states": [{"name": "Idle", "clip": "idle"}, {"name": "Correct", "clip": "correct"}],
        "transitions": [{"from": "*", "to": "Correct", "conditions": [{"parameter": "Correct"}]},
                        {"from": "Correct", "to": "Idle", "exitTime": 1}]})
    write(UNDERLINE, {"name": "Underline", "tag": "underline", "components": [sprite(GAME + "underline", 13, (3.0, 0.12))]})

    game_scene("set_and_match", "SetandMatchGameManager", "set_and_match", "GAME_INFO_SET_AND_MATCH", [
        {"name": "SlotRow", "position": [0, ROW_Y, 0],
         "components": [{"type": "Vantro.Controller.VSKDropArea", "frameContainer": {"ref": "SlotRow/Frames"},
                         "framePrefab": "Prefabs/vsk_common/BarSlot"}],
         "children": [{"name": "Frames"}]},
        {"name": "AnswerStar", "position": [3.05, ROW_Y, -1],
         "components": [sprite("Images/Menu/Common/Common#star", 20, (0.8, 0.8), C("colorShopPrice")),
                        {"type": "Animator", "controllerPath": ANIM + "SetMatchAnswer"}]},
        {"name": "Grid", "position": [0, GRID_Y, 0],
         "components": [{"type": "GridController", "frameContainer": {"ref": "Grid/Frames"}, "framePrefab": "Prefabs/vsk_common/GridCell"}],
         "children": [{"name": "Frames"}]},
        {"name": "GroupPanel", "active": False, "position": [0, PANEL_Y, 0],
         "components": [{"type": "SetandMatchSequenceViewController", "sequenceContainer": {"ref": "GroupPanel/Container"},
                         "itemManager": {"ref": MANAGER}, "underlineObject": UNDERLINE}],
         "children": [{"name": "Back", "position": [0, 0.15 - PANEL_Y, -6], "components": [sprite(GAME + "panel", 5, (7.0, 6.4))]},
                      {"name": "Container", "position": [0, 0, -7]}]},
    ], {"gridController": {"ref": "Grid"}, "gameViewController": {"ref": "GroupPanel"}, "dropArea": {"ref": "SlotRow"}},
        manager_components=[{"type": "SetandMatchItemManager", "dropArea": {"ref": "SlotRow"}, "gridController": {"ref": "Grid"},
                             "gameManager": {"ref": MANAGER}, "answerAnimation": {"ref": "AnswerStar"}}], timer=False)
