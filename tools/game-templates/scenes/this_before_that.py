"""This before that: the row of slots under the top bar, the board below it, and the panel that shows the order
over both before play; a fade over the whole screen between rounds."""
from scene_kit import *  # noqa: F401,F403


def build():
    # the panel's picture (stretched to the panel) lies over the board (sorting 5); the shown items are raised above it
    panel = {"name": "SequencePanel", "position": [0, 0.9, -3],
             "components": [dict(sprite(GAME + "panel", 5, (6.8, 7.9)), preserveAspect=False),
                            {"type": "GameSequenceViewController", "sequenceContainer": {"ref": "SequencePanel/Container"}}],
             "children": [{"name": "Container", "position": [0, 2.6, 0], "scale": [1.3, 1.3, 1]}]}
    # drops anywhere across the row's band reach the row, whatever its length
    row = {"name": "SlotRow", "position": [0, 4.25, 0],
           "components": [{"type": "BoxCollider2D", "size": [16, 1.3]},
                          {"type": "Vantro.Controller.VSKDropArea", "frameContainer": {"ref": "SlotRow/Frames"},
                           "framePrefab": "Prefabs/vsk_common/BarSlot"}],
           "children": [{"name": "Frames"}]}
    grid = {"name": "Grid", "position": [0, 3.1, 0],
            "components": [{"type": "DraggableGridDecorator"},
                           {"type": "GridController", "frameContainer": {"ref": "Grid/Frames"}, "framePrefab": "Prefabs/vsk_common/GridCell"}],
            "children": [{"name": "Frames"}]}
    fade = {"name": "Fade", "rect": STRETCH,
            "components": [image(WORLD_BG, False), {"type": "CanvasGroup", "alpha": 0, "blocksRaycasts": False},
                           {"type": "Animator", "controllerPath": ANIM + "Fade"}, {"type": "Fade"}]}
    game_scene("this_before_that", "ThisBeforeThatGameManager", "this_before_that", "GAME_INFO_THIS_BEFORE_THAT",
               [row, grid, panel],
               {"gameSequenceViewController": {"ref": "SequencePanel"}, "gridController": {"ref": "Grid"},
                "dropArea": {"ref": "SlotRow"}, "roundTimer": {"ref": f"{CANVAS}/gamepanel/TopBar/RoundTimer"},
                "fade": {"ref": f"{CANVAS}/Fade"}},
               leave_out=("Lives",), countdown=False, panels=[fade])
