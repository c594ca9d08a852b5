"""Every piece in its place: the board at the top; below it the tray that catches the falling pieces, walled by one
edge collider (walls and floor) whose bounds also keep dragged pieces on the screen; a fade over the world."""
from scene_kit import *  # noqa: F401,F403

GRID_TOP = 4.8      # below the top bar; a 6 x 6 board reaches down to -1.2
FLOOR = -4.7        # above the progress bar and the end-practice button
WALL = 3.5          # the view is 7.2 units wide
TRAY_TOP = -1.35


def build():
    tray_height = TRAY_TOP - FLOOR
    game_scene("every_piece", "EveryPieceInItsPlaceGameManager", "every_piece_in_its_place", "GAME_INFO_EVERY_PIECE", [
        {"name": "Tray", "position": [0, FLOOR + tray_height / 2, 1],
         "components": [sprite(GAME + "tray", -200, (2 * WALL, tray_height))]},
        {"name": "PlayArea", "components": [{"type": "EdgeCollider2D", "points": [
            [-WALL, GRID_TOP + 0.2], [-WALL, FLOOR], [WALL, FLOOR], [WALL, GRID_TOP + 0.2]]}]},
        {"name": "DraggingLayer"},
        {"name": "Grid", "position": [0, GRID_TOP, 0],
         "components": [{"type": "DropAreaGridDecorator", "edgeCollider": {"ref": "PlayArea"},
                         "draggingLayerTransform": {"ref": "DraggingLayer"}},
                        {"type": "GridController", "frameContainer": {"ref": "Grid/Frames"}, "framePrefab": "Prefabs/vsk_common/GridCell"}],
         "children": [{"name": "Frames"}]},
        {"name": "FadeCanvas", "rect": {}, "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0}],
         "children": [{"name": "Fade", "rect": STRETCH,
                       "components": [image(WORLD_BG, False), {"type": "CanvasGroup", "alpha": 0, "blocksRaycasts": False},
                                      {"type": "Animator", "controllerPath": ANIM + "Fade"},
                                      {"type": "Fade", "fadeImage": {"ref": "FadeCanvas/Fade"}}]}]},
    ], {"gridController": {"ref": "Grid"},
        "fade": {"ref": "FadeCanvas/Fade"}},
        leave_out=("Lives", "RoundTimer", "RoundCounter"),
        manager_components=[{"type": "ShakeCamera", "duration": 3, "magnitude": 0.5}])
