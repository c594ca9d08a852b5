#!/usr/bin/env python3
"""Checks that a child can read what a screenshot shows. It reads NAME.png and the layout the app wrote beside it
(NAME.layout.json: every text run and small picture of the frame, with its boxes, size and colours) and, for each
text that is not hidden under something drawn later, holds the layout against the pixels:

- size: the drawn x-height is at least 6 px (a 12 px font at the 450x800 window);
- contrast: each glyph's colour, laid over what the pixels show around the text, has a contrast of at least 4.5:1
  against it (3:1 for a font over 18 px), and each glyph's own pixels come at least halfway there (a glyph the
  renderer draws faint fails even where its colour would do);
- cut: no text runs out of the clip it is drawn in (unless its own rectangle is scrolled out of it), nor
  sideways out of its own rectangle, nor off the window.

Icons (one-coloured pictures of up to 96 px drawn in one piece) need 3:1 between their pixels and what is around them.
Colours and sizes the design fixes are listed in .ci/legibility-kept.txt with the reason; the check names them
and lets them pass. Usage: check-legibility.py NAME.png [...]. Standard library only."""
import fnmatch
import json
import math
import os
import sys

from png import read_png

MIN_X_HEIGHT = 6.0
MIN_CONTRAST = 4.5
MIN_CONTRAST_LARGE = 3.0
LARGE_FONT = 18.0
MIN_ICON_CONTRAST = 3.0
# a text or icon at least this much under a later quad (a popup's shade, a panel over it) is not read
COVERED = 0.5
# how far ink may pass its rectangle or clip before it counts as cut (antialiased edges, rounding)
SLACK = 2.0
KEPT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "legibility-kept.txt")


def luminance(rgb):
    def channel(v):
        v /= 255.0
        return v / 12.92 if v <= 0.03928 else ((v + 0.055) / 1.055) ** 2.4
    r, g, b = (channel(v) for v in rgb[:3])
    return 0.2126 * r + 0.7152 * g + 0.0722 * b


def contrast(a, b):
    la, lb = luminance(a), luminance(b)
    return (max(la, lb) + 0.05) / (min(la, lb) + 0.05)


def parse_hex(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) for i in range(0, 8, 2))


def over(color, background):
    """A colour with alpha laid over an opaque background."""
    a = color[3] / 255.0
    return tuple(color[i] * a + background[i] * (1 - a) for i in range(3))


class Picture:
    def __init__(self, path):
        self.width, self.height, self.bpp, self.rows = read_png(path)

    def pixel(self, x, y):
        row = self.rows[y]
        return row[x * self.bpp], row[x * self.bpp + 1], row[x * self.bpp + 2]

    def pixels(self, box):
        x0, y0, x1, y1 = self.clamp(box)
        for y in range(y0, y1):
            for x in range(x0, x1):
                yield self.pixel(x, y)

    def clamp(self, box):
        x, y, w, h = box
        return (max(0, int(math.floor(x))), max(0, int(math.floor(y))),
                min(self.width, int(math.ceil(x + w))), min(self.height, int(math.ceil(y + h))))

    def ring(self, box, width=2):
        """The pixels of a band just outside the box."""
        x0, y0, x1, y1 = self.clamp(box)
        ox0, oy0, ox1, oy1 = self.clamp((box[0] - width, box[1] - width, box[2] + 2 * width, box[3] + 2 * width))
        for y in range(oy0, oy1):
            for x in range(ox0, ox1):
                if x0 <= x < x1 and y0 <= y < y1:
                    continue
                yield self.pixel(x, y)

    def background(self, box, under=True):
        """The commonest colour around the box and, when under is set, in it (colours within a small step counted
        together); None when none of it is on the picture."""
        bins = {}
        pixels = list(self.ring(box)) + (list(self.pixels(box)) if under else [])
        for p in pixels:
            key = (p[0] >> 3, p[1] >> 3, p[2] >> 3)
            entry = bins.setdefault(key, [0, 0, 0, 0])
            entry[0] += 1
            for i in range(3):
                entry[i + 1] += p[i]
        if not bins:
            return None
        n, r, g, b = max(bins.values(), key=lambda e: e[0])
        return r / n, g / n, b / n


def intersect(a, b):
    x0, y0 = max(a[0], b[0]), max(a[1], b[1])
    x1, y1 = min(a[0] + a[2], b[0] + b[2]), min(a[1] + a[3], b[1] + b[3])
    return x0, y0, max(0.0, x1 - x0), max(0.0, y1 - y0)


def outside(inner, outer):
    """How far the inner box passes the outer one on its worst side (0 when inside)."""
    return max(outer[0] - inner[0], outer[1] - inner[1],
               inner[0] + inner[2] - outer[0] - outer[2], inner[1] + inner[3] - outer[1] - outer[3], 0.0)


def load_kept():
    """Lines of legibility-kept.txt: a path pattern (NAME:PATTERN limits it to one screenshot), what is kept
    (size, contrast, cut or icon) and why."""
    kept = []
    if not os.path.exists(KEPT):
        return kept
    with open(KEPT, encoding="utf-8") as f:
        for line in f:
            line = line.strip()
            if not line or line.startswith("#"):
                continue
            pattern, what, reason = line.split(None, 2)
            shot = None
            if ":" in pattern:
                shot, pattern = pattern.split(":", 1)
            kept.append((shot, pattern, what, reason))
    return kept


def kept_reason(kept, shot, path, what):
    for k_shot, pattern, k_what, reason in kept:
        if k_what == what and (k_shot is None or k_shot == shot) and fnmatch.fnmatchcase(path, pattern):
            return reason
    return None


def check_text(picture, window, t):
    """The faults of one text, each as (kind, message)."""
    faults = []
    label = f"{t['path']} \"{t['text']}\""
    ink, clip, rect = t["ink"], t["clip"], t["rect"]
    if t["xHeight"] < MIN_X_HEIGHT:
        faults.append(("size", f"{label}: x-height {t['xHeight']:.1f} px (font {t['fontSize']:.1f} px), under {MIN_X_HEIGHT:g} px"))
    # a text whose own rectangle is partly out of its clip is scrolled out of view, not cut
    past = max(outside(ink, clip), outside(ink, window))
    if past > SLACK and outside(rect, clip) <= SLACK:
        faults.append(("cut", f"{label}: cut by its frame ({past:.0f} px of it outside {fmt(clip)})"))
    sideways = max(rect[0] - ink[0], ink[0] + ink[2] - rect[0] - rect[2], 0.0)
    if sideways > SLACK:
        faults.append(("cut", f"{label}: runs {sideways:.0f} px past its rectangle {fmt(rect)}"))
    seen = intersect(ink, clip)
    background = picture.background(seen)
    if background is None:
        return faults
    colors = [parse_hex(c) for c in t["colors"]]
    need = MIN_CONTRAST_LARGE if t["fontSize"] > LARGE_FONT else MIN_CONTRAST
    worst, faint = None, []
    for ch, x, y, w, h, ci in t["glyphs"]:
        fg = over(colors[ci], background)
        ratio = contrast(fg, background)
        if worst is None or ratio < worst[0]:
            worst = (ratio, fg)
        box = intersect((x, y, w, h), clip)
        if box[2] < 3 or box[3] < 3 or ratio < 1.5:
            continue
        peak = max((contrast(p, background) for p in picture.pixels(box)), default=1.0)
        if math.log(peak) < 0.5 * math.log(ratio):
            faint.append(f"'{ch}' {peak:.2f}:1 of {ratio:.2f}:1")
    if worst is not None and worst[0] < need:
        faults.append(("contrast", f"{label}: contrast {worst[0]:.2f}:1 ({hexrgb(worst[1])} on {hexrgb(background)}), under {need:g}:1"))
    if faint:
        faults.append(("faint", f"{label}: glyphs drawn faint: {', '.join(faint)}"))
    return faults


def check_icon(picture, icon):
    seen = intersect(icon["rect"], icon["clip"])
    background = picture.background(seen, under=False)
    if background is None:
        return []
    ratios = sorted(contrast(p, background) for p in picture.pixels(seen))
    if not ratios:
        return []
    # the icon's strongest pixels, past a few stray ones (a line drawing covers little of its box)
    ratio = ratios[int(0.995 * (len(ratios) - 1))]
    if ratio < MIN_ICON_CONTRAST:
        return [("icon", f"{icon['path']} (picture {icon['picture']}): contrast {ratio:.2f}:1 against {hexrgb(background)}, under {MIN_ICON_CONTRAST:g}:1")]
    return []


def fmt(box):
    return "(" + ", ".join(f"{v:.0f}" for v in box) + ")"


def hexrgb(rgb):
    return "#" + "".join(f"{int(round(v)):02X}" for v in rgb[:3])


def check(png, kept):
    shot = os.path.splitext(os.path.basename(png))[0]
    layout_path = os.path.splitext(png)[0] + ".layout.json"
    try:
        picture = Picture(png)
        with open(layout_path, encoding="utf-8") as f:
            layout = json.load(f)
    except (OSError, ValueError) as e:
        print(f"legibility check: {shot}: {e}")
        return 1
    window = (0.0, 0.0, float(layout["width"]), float(layout["height"]))
    faults, kept_lines, checked = [], [], 0
    for t in layout["texts"]:
        if t["covered"] >= COVERED or not t["text"].strip():
            continue
        checked += 1
        for kind, message in check_text(picture, window, t):
            reason = kept_reason(kept, shot, t["path"], kind)
            (kept_lines if reason else faults).append(f"{message}" + (f" -- kept: {reason}" if reason else ""))
    for icon in layout["icons"]:
        if icon["covered"] >= COVERED or not icon["oneColour"]:
            continue
        for kind, message in check_icon(picture, icon):
            reason = kept_reason(kept, shot, icon["path"], kind)
            (kept_lines if reason else faults).append(f"{message}" + (f" -- kept: {reason}" if reason else ""))
    for line in kept_lines:
        print(f"legibility check: {shot}: {line}")
    for line in faults:
        print(f"legibility check: {shot}: FAIL {line}")
    print(f"legibility check: {shot}: {checked} texts, {len(layout['icons'])} icons, {len(faults)} faults")
    return 1 if faults else 0


def main():
    kept = load_kept()
    failed = 0
    for png in sys.argv[1:]:
        failed |= check(png, kept)
    return failed


if __name__ == "__main__":
    sys.exit(main())
