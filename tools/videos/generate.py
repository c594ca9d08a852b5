#!/usr/bin/env python3
"""Writes the videos under src/Vantro/resources/Videos from the app's own art (the item pictures and board pieces
of Images/Game), with ffmpeg: the games' instruction videos (360x640) and the landscape intro (640x360), each
NAME.mp4 (15 frames a second, H.264, no sound) and its poster frame NAME.png, which the app shows where ffmpeg is
not installed. Outputs committed.
Run: python3 tools/videos/generate.py [NAME ...] (all videos, or only the named ones)"""
import os
import subprocess
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Vantro", "resources")
GAME = os.path.join(ROOT, "Images", "Game")
OUT = os.path.join(ROOT, "Videos")
W, H, RATE = 360, 640, 15
BACKGROUND = "0xFFE9C7"


def make(name, length, pictures, poster_at=0.5, size=(W, H), background=BACKGROUND):
    """pictures: (png path under Images/Game, x, y, size, shown from, shown until); a size is a side or a
    (width, height) pair, x and y may be ffmpeg expressions of the time t (without commas)."""
    os.makedirs(OUT, exist_ok=True)
    args = ["ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", f"color=c={background}:s={size[0]}x{size[1]}:r={RATE}:d={length}"]
    graph, last = [], "0:v"
    for i, (png, x, y, size, start, end) in enumerate(pictures, start=1):
        args += ["-loop", "1", "-i", os.path.join(GAME, png + ".png")]
        w, h = size if isinstance(size, tuple) else (size, size)
        graph.append(f"[{i}:v]scale={w}:{h},format=rgba[p{i}]")
        graph.append(f"[{last}][p{i}]overlay={x}:{y}:enable='between(t,{start},{end})':shortest=1[v{i}]")
        last = f"v{i}"
    video = os.path.join(OUT, name + ".mp4")
    args += ["-filter_complex", ";".join(graph), "-map", f"[{last}]", "-t", str(length), "-c:v", "libx264",
             "-preset", "veryslow", "-crf", "30", "-pix_fmt", "yuv420p", "-movflags", "+faststart", video]
    subprocess.run(args, check=True)
    subprocess.run(["ffmpeg", "-v", "error", "-y", "-ss", str(poster_at), "-i", video, "-frames:v", "1",
                    os.path.join(OUT, name + ".png")], check=True)


def hidden_objects():
    """The bar shows an apple and a banana; each is found on the board in turn, then a star."""
    forever = 99
    cell, top, left = 84, 200, 12
    board = ["pear", "apple", "cherry", "lemon", "grapes", "orange", "banana", "strawberry",
             "watermelon", "pineapple", "pear", "cherry"]
    found = {"apple": 2.2, "banana": 4.2}
    pictures = [("slot", 96, 60, 80, 0, forever), ("slot", 184, 60, 80, 0, forever),
                ("items/fruit/apple", 104, 68, 64, 0, found["apple"]), ("items/fruit/banana", 192, 68, 64, 0, found["banana"])]
    for i, item in enumerate(board):
        x, y = left + (i % 4) * cell, top + (i // 4) * cell
        pictures.append(("cell", x, y, cell, 0, forever))
        pictures.append((f"items/fruit/{item}", x + 8, y + 8, cell - 16, 0, found.get(item, forever)))
        if item in found:  # the tap: the item grows for a moment before it goes
            pictures.append((f"items/fruit/{item}", x, y, cell, found[item] - 0.5, found[item]))
    pictures.append(("marker_correct", 130, 500, 100, 4.6, forever))
    make("hidden_objects", 6, pictures)


def set_and_match():
    """The panel shows two groups, a row each; then the board, a bear from the second group in its slot, and the
    cat that stood first in the bear's row is tapped and joins it, then a star."""
    forever = 99
    shown, slot_y, cell, left, top = 3.2, 60, 84, 96, 220
    pictures = [("slot", 100, slot_y, 80, 0, forever), ("slot", 188, slot_y, 80, 0, forever),
                ("panel", 20, 150, 320, 0, shown)]
    for r, row in enumerate([("frog", "fish"), ("cat", "bear")]):
        for i, item in enumerate(row):
            pictures.append((f"items/animals/{item}", 110 + i * 84, 190 + r * 96, 72, r + 1, shown))
    gone = {"bear": 3.4, "cat": 5.0}
    for i, item in enumerate(["frog", "fish", "cat", "bear"]):
        x, y = left + (i % 2) * cell, top + (i // 2) * cell
        pictures.append(("cell", x, y, cell, shown, forever))
        pictures.append((f"items/animals/{item}", x + 8, y + 8, cell - 16, shown, gone.get(item, forever)))
    pictures.append(("items/animals/cat", left, top + cell, cell, 4.5, 5.0))  # the tap: the cat grows for a moment
    pictures += [("items/animals/bear", 196, slot_y + 8, 64, gone["bear"], forever),
                 ("items/animals/cat", 108, slot_y + 8, 64, gone["cat"], forever),
                 ("marker_correct", 130, 470, 100, 5.4, forever)]
    make("set_and_match", 7, pictures, poster_at=2.5)


def this_before_that():
    """A card shows a cat, a frog and a pig one after another; then they are put in the row in that order, one
    by one, from the board, and a star follows."""
    forever = 99
    order = ["cat", "frog", "pig"]
    pictures = [("panel", 40, 90, 280, 0, 5)]
    for i, item in enumerate(order):  # each comes in large, then settles in the column
        shown = 0.5 + 1.5 * i
        pictures.append((f"items/animals/{item}", 130, 110 + 80 * i, 100, shown, shown + 0.5))
        pictures.append((f"items/animals/{item}", 145, 125 + 80 * i, 70, shown + 0.5, 5))
    cell, top, left = 84, 220, 12
    board = ["dog", "cat", "owl", "pig", "frog", "bear", "rabbit", "mouse", "cat", "fish", "bird", "frog"]
    placed = {1: 6.2, 3: 8.2, 4: 7.2}  # board index: when it is dragged into the row
    for n in range(3):
        pictures.append(("slot", 60 + 80 * n, 90, 80, 5, forever))
    for i, item in enumerate(board):
        x, y = left + (i % 4) * cell, top + (i // 4) * cell
        pictures.append(("cell", x, y, cell, 5, forever))
        pictures.append((f"items/animals/{item}", x + 8, y + 8, cell - 16, 5, placed.get(i, forever)))
    for i, at in placed.items():
        slot = order.index(board[i])
        pictures.append((f"items/animals/{board[i]}", 68 + 80 * slot, 98, 64, at, forever))
    pictures.append(("marker_correct", 130, 520, 100, 8.8, forever))
    make("this_before_that", 10, pictures, poster_at=2.5)


def intro():
    """Landscape: a row of each item package slides in one picture after another (fruit, animals, vehicles,
    shapes), then a star in the middle."""
    forever = 99
    rows = [("fruit", ["apple", "banana", "strawberry", "orange", "grapes"]),
            ("animals", ["cat", "dog", "owl", "rabbit", "frog"]),
            ("vehicles", ["car", "bus", "boat", "plane", "rocket"]),
            ("shapes", ["star", "heart", "circle", "diamond", "moon"])]
    size, gap, top = 64, 24, 20
    pictures = []
    for r, (package, items) in enumerate(rows):
        for i, item in enumerate(items):
            start = 0.3 + r * 1.0 + i * 0.15
            x = 80 + i * (size + gap) + (r % 2) * 40
            pictures.append((f"items/{package}/{item}", x, top + r * (size + 20), size, start, 5.2))
    pictures.append(("marker_correct", 250, 110, 140, 5.2, forever))
    make("intro", 7, pictures, poster_at=4.8, size=(640, 360), background="0xFFF7EC")


def every_piece_in_its_place():
    """Three pieces are shown on the board; the board shakes, the pieces drop to the bottom, and each is put back
    on its own cell in turn, then a star."""
    forever = 99
    cell, top, left = 96, 110, 36
    shown = {"apple": (0, 0), "cat": (2, 1), "car": (1, 2)}
    pictures = {"apple": "items/fruit/apple", "cat": "items/animals/cat", "car": "items/vehicles/car"}
    shake = [(-10, 5), (8, -7), (-5, 9), (10, 3), (-7, -5), (4, -9)]
    shake_from, fall, placed = 2.0, 2.6, {"apple": 3.8, "cat": 4.6, "car": 5.4}
    out = []
    for k, (dx, dy) in enumerate([(0, 0)] + shake):
        start, end = (0, shake_from) if k == 0 else (shake_from + (k - 1) * 0.1, shake_from + k * 0.1)
        if k == 0:
            end = shake_from
        for i in range(9):
            x, y = left + (i % 3) * cell + dx, top + (i // 3) * cell + dy
            out.append(("cell", x, y, cell, start, end))
        for name, (cx, cy) in shown.items():
            out.append((pictures[name], left + cx * cell + 10 + dx, top + cy * cell + 10 + dy, cell - 20, start, end))
    for i in range(9):
        out.append(("cell", left + (i % 3) * cell, top + (i // 3) * cell, cell, fall, forever))
    for n, (name, (cx, cy)) in enumerate(shown.items()):
        # in the pile at the bottom until dragged back, then on its cell
        out.append((pictures[name], 60 + n * 90, 520, 76, fall, placed[name]))
        out.append((pictures[name], left + cx * cell + 10, top + cy * cell + 10, cell - 20, placed[name], forever))
    out.append(("marker_correct", 130, 470, 100, 6.0, forever))
    make("every_piece_in_its_place", 7, out, poster_at=1.0)


def spot_the_sequence():
    """The display drops an apple and a banana and shows the check button; then items roll out of the pipe along
    the rail, the apple and the banana among them; the button is pressed and a star follows."""
    forever = 99
    pictures = [("spot_display", 10, 110, (340, 227), 0, 2.6),
                ("items/fruit/apple", 40, 215, 56, 0.5, 2.6), ("items/fruit/banana", 100, 215, 56, 1.5, 2.6),
                ("spot_hint", 95, 285, (170, 51), 1.8, 2.6),
                ("spot_rail", 10, 330, (340, 22), 2.6, forever), ("spot_pipe", 4, 216, 64, 2.6, forever)]
    for item, start in (("cherry", 2.7), ("apple", 3.5), ("banana", 4.3), ("pear", 5.1)):
        pictures.append((f"items/fruit/{item}", f"10+90*(t-{start})", 274, 56, start, start + 3.8))
    pictures += [("spot_hint", 95, 480, (170, 51), 2.6, 5.9), ("spot_hint", 85, 477, (190, 57), 5.9, 6.3),
                 ("spot_hint", 95, 480, (170, 51), 6.3, forever), ("marker_correct", 130, 380, 100, 6.3, forever)]
    make("spot_the_sequence", 7.5, pictures, poster_at=4.2)


VIDEOS = {"hidden_objects": hidden_objects, "set_and_match": set_and_match, "intro": intro,
          "every_piece_in_its_place": every_piece_in_its_place, "this_before_that": this_before_that,
          "spot_the_sequence": spot_the_sequence}
for name in sys.argv[1:] or VIDEOS:
    VIDEOS[name]()
print("ok")
