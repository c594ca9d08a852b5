"""Hidden objects: the bar of items to find above the board; the board below it."""
from scene_kit import *  # noqa: F401,F403


def build():
    game_scene("hidden_objects", "HiddenObjectGameManager", "hidden_objects", "GAME_INFO_HIDDEN_OBJECTS", [
        {"name": "SequenceBar", "position": [0, 3.75, 0],
         "components": [{"type": "HiddenObjectSequenceViewController", "sequenceContainer": {"ref": "SequenceBar/Container"},
                         "framePrefab": "Prefabs/vsk_common/BarSlot"}],
         "children": [{"name": "Container"}]},
        {"name": "Grid", "position": [0, 2.95, 0],
         "components": [{"type": "ClickableGridDecorator", "sequenceController": {"ref": "SequenceBar"}},
                        {"type": "GridController", "frameContainer": {"ref": "Grid/Frames"}, "framePrefab": "Prefabs/vsk_common/GridCell"}],
         "children": [{"name": "Frames"}]},
    ], {"gridController": {"ref": "Grid"}, "sequenceViewController": {"ref": "SequenceBar"},
        "roundTimer": {"ref": f"{CANVAS}/gamepanel/TopBar/RoundTimer"},
        "startRoundCounter": {"ref": f"{CANVAS}/StartRoundCounter"}})
