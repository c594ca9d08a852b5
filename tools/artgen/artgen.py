#!/usr/bin/env python3
"""Draws the app's interface art and writes it under src/Vantro/resources/Images.

    python3 tools/artgen/artgen.py [--out DIR] [--contact FILE] [--only NAME,...]

One palette (the colours of Data/config.json), one line weight (icon size / 12), one corner radius (24 px on
interface pieces, a quarter of the size on icons). Sheets are a PNG plus a "name.sheet.json" side file of named
rectangles; single pictures are plain PNG files.
"""
import argparse
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import glyphs as G  # noqa: E402
import play_art  # noqa: E402
import voucher_art as VA  # noqa: E402
from raster import Canvas, hex_color, mix, lighten, darken, write_png  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..'))
CONFIG = os.path.join(ROOT, 'src', 'Vantro', 'resources', 'Data', 'config.json')


def load_palette():
    with open(CONFIG, encoding='utf-8') as f:
        cfg = json.load(f)
    p = {k: hex_color(v) for k, v in cfg.items() if isinstance(v, str) and v.startswith('#')}
    # Accents shared with the game palettes (Data/vsk_data.json) and the two brands (Data/database.json).
    p.update({
        'yellow': hex_color('#FFC53D'), 'green': hex_color('#58C472'), 'blue': hex_color('#3B8BEB'),
        'pink': hex_color('#F78FB3'), 'halvora': hex_color('#2E9C86'), 'pellicor': hex_color('#E0743A'),
        'white': (1.0, 1.0, 1.0, 1.0), 'ink': hex_color(cfg.get('fontColorPrimary', '#3B3355')),
    })
    return p


P = load_palette()
WHITE = P['white']
INK = P['ink']
RADIUS = 24
CLEAR = (0.0, 0.0, 0.0, 0.0)

SUBJECTS = [  # (content name, file path, colour, motif)
    ('Memory Magic', 'subject_memory', P['colorSettings'], G.bulb),
    ('Eagle Eyes', 'subject_eyes', P['colorSecondary'], G.eye),
    ('Puzzle Power', 'subject_puzzle', P['colorPrimary'], G.puzzle),
    ('Speedy Skills', 'subject_speed', P['colorShopPrice'], G.bolt),
    ('Daily Check-In', 'subject_checkin', P['green'], G.calendar_check),
]
STAGES = [  # (file path, glyph)
    ('hidden_objects', G.search),
    ('set_and_match', G.cards),
    ('spot_the_sequence', G.sequence),
    ('this_before_that', G.order),
    ('every_piece', G.slots),
]


# --- images as bytes ---------------------------------------------------------------------------------------------

class Img:
    """Finished RGBA pixels (no more drawing), cheap to copy into sheets."""

    def __init__(self, w, h, data):
        self.w, self.h, self.data = w, h, bytearray(data)

    @staticmethod
    def of(canvas):
        return Img(canvas.w, canvas.h, canvas.rgba_bytes())

    def save(self, path):
        os.makedirs(os.path.dirname(path), exist_ok=True)
        write_png(path, self.w, self.h, bytes(self.data))

    def tiled(self, w, h):
        out = bytearray(w * h * 4)
        row_cache = {}
        for y in range(h):
            sy = y % self.h
            row = row_cache.get(sy)
            if row is None:
                src = self.data[sy * self.w * 4:(sy + 1) * self.w * 4]
                reps = w // self.w + 1
                row = (src * reps)[:w * 4]
                row_cache[sy] = row
            out[y * w * 4:(y + 1) * w * 4] = row
        return Img(w, h, out)

    def shrink(self, factor):
        w, h = self.w // factor, self.h // factor
        out = bytearray(w * h * 4)
        d = self.data
        n = factor * factor
        for y in range(h):
            for x in range(w):
                r = g = b = a = 0
                for sy in range(factor):
                    i = ((y * factor + sy) * self.w + x * factor) * 4
                    for _ in range(factor):
                        pa = d[i + 3]
                        r += d[i] * pa
                        g += d[i + 1] * pa
                        b += d[i + 2] * pa
                        a += pa
                        i += 4
                j = (y * w + x) * 4
                if a:
                    out[j] = r // a
                    out[j + 1] = g // a
                    out[j + 2] = b // a
                    out[j + 3] = a // n
        return Img(w, h, out)

    def muted(self, amount=0.75, alpha=0.55):
        out = bytearray(self.data)
        for i in range(0, len(out), 4):
            grey = (out[i] * 30 + out[i + 1] * 59 + out[i + 2] * 11) // 100
            for k in range(3):
                v = out[i + k] + (grey - out[i + k]) * amount
                out[i + k] = int(v + (255 - v) * 0.25)
            out[i + 3] = int(out[i + 3] * alpha)
        return Img(self.w, self.h, out)


class Sheet:
    """Shelf-packs named pictures into one PNG with its side file."""

    def __init__(self, path, width=1024, pad=2):
        self.path, self.width, self.pad = path, width, pad
        self.items = []

    def add(self, name, img, border=None, pivot=None):
        if isinstance(img, Canvas):
            img = Img.of(img)
        self.items.append((name, img, border, pivot))

    def write(self, out_dir):
        x = y = shelf = 0
        placed = []
        width = max(self.width, max(i[1].w for i in self.items) + self.pad * 2)
        for name, img, border, pivot in self.items:
            if x + img.w + self.pad > width:
                x, y, shelf = 0, y + shelf + self.pad, 0
            placed.append((name, img, border, pivot, x + self.pad, y + self.pad))
            x += img.w + self.pad
            shelf = max(shelf, img.h + self.pad)
        height = y + shelf + self.pad
        used_w = max(px + img.w for _, img, _, _, px, _ in placed) + self.pad
        sheet = bytearray(used_w * height * 4)
        meta = []
        for name, img, border, pivot, px, py in placed:
            for row in range(img.h):
                dst = ((py + row) * used_w + px) * 4
                sheet[dst:dst + img.w * 4] = img.data[row * img.w * 4:(row + 1) * img.w * 4]
            entry = {'name': name, 'rect': [px, py, img.w, img.h]}
            if border:
                entry['border'] = border
            if pivot:
                entry['pivot'] = pivot
            meta.append(entry)
        full = os.path.join(out_dir, self.path)
        Img(used_w, height, sheet).save(full + '.png')
        with open(full + '.sheet.json', 'w', encoding='utf-8') as f:
            f.write('{ "sprites": [\n')
            f.write(',\n'.join('  ' + json.dumps(m) for m in meta))
            f.write('\n] }\n')
        return [(n, i) for n, i, _, _ in self.items]


# --- interface pieces --------------------------------------------------------------------------------------------

def icon(fn, size=96, col=WHITE):
    return G.glyph_canvas(fn, size, col)


def disc_icon(fn, size, bg, fg=WHITE, scale=0.62):
    c = Canvas(size, size)
    c.circle(size / 2, size / 2, size / 2 - 1, bg)
    inner = size * scale
    fn(c, (size - inner) / 2, (size - inner) / 2, inner, fg)
    return c


def nine(size, rad, fill, outline=None, width=3, shadow=False):
    pad = 8 if shadow else 0
    c = Canvas(size + pad * 2, size + pad * 2)
    if shadow:
        c.soft_shadow(pad, pad + 3, pad + size, pad + size + 3, rad, 6, (INK[0], INK[1], INK[2], 0.16))
    c.rrect(pad, pad, pad + size, pad + size, rad, fill)
    if outline:
        c.rrect_outline(pad, pad, pad + size, pad + size, rad, width, outline)
    b = rad + pad + 4
    return c, [b, b, b, b]


def spinner(size=96):
    c = Canvas(size, size)
    w = size / 12
    cx = cy = size / 2
    r = size * 0.36
    for i in range(8):
        a = math.radians(-90 + i * 45)
        alpha = 0.25 + 0.75 * (i / 7.0)
        c.circle(cx + r * math.cos(a), cy + r * math.sin(a), w * (0.7 + 0.5 * i / 7.0), (1, 1, 1, alpha))
    return c


def avatar_default(size=200):
    c = Canvas(size, size)
    c.circle(size / 2, size / 2, size / 2 - 1, P['searchBarColor'])
    tone = lighten(P['footer'], 0.15)
    c.circle(size / 2, size * 0.4, size * 0.19, tone)
    ox, oy = size / 2, size * 1.02

    def body(px, py):
        return max(math.hypot(px - ox, (py - oy) * 1.05) - size * 0.36, math.hypot(px - size / 2, py - size / 2) - (size / 2 - 1))

    c.shape(body, (0, size * 0.6, size, size), tone)
    return c


def frame(size=200):
    c = Canvas(size, size)
    c.ring(size / 2, size / 2, size / 2 - 5, 8, WHITE)
    return c


def coin(size=64):
    c = Canvas(size, size)
    s = size
    c.circle(s / 2, s / 2 + 1.5, s * 0.46, P['colorPrimaryRollover'])
    c.circle(s / 2, s / 2, s * 0.46, P['colorShopPrice'])
    c.circle(s / 2, s / 2, s * 0.34, P['yellow'])
    c.star(s / 2, s * 0.52, s * 0.2, s * 0.09, P['colorShopPrice'], round_by=s * 0.015)
    return c


def exp_star(size=64):
    c = Canvas(size, size)
    s = size
    c.circle(s / 2, s / 2 + 1.5, s * 0.46, darken(P['colorSettings'], 0.2))
    c.circle(s / 2, s / 2, s * 0.46, P['colorSettings'])
    c.star(s / 2, s * 0.53, s * 0.3, s * 0.14, P['yellow'], round_by=s * 0.02)
    return c


def badge_dot(size=48):
    c = Canvas(size, size)
    c.circle(size / 2, size / 2, size / 2 - 1, WHITE)
    c.circle(size / 2, size / 2, size / 2 - 5, P['colorCancelButton'])
    c.circle(size / 2 - size * 0.1, size / 2 - size * 0.12, size * 0.09, (1, 1, 1, 0.55))
    return c


def lock_badge(size=96):
    c = Canvas(size, size)
    c.circle(size / 2, size / 2, size / 2 - 1, (INK[0], INK[1], INK[2], 0.78))
    G.lock(c, size * 0.2, size * 0.18, size * 0.6, WHITE)
    return c


def qtv_logo(w=360, h=120, col=None):
    col = col or P['colorPrimary']
    c = Canvas(w, h)
    s = h * 0.62
    lw = s / 6
    y0 = (h - s) / 2
    x = (w - s * 3.0) / 2
    # Q
    c.ring(x + s / 2, y0 + s / 2, s / 2 - lw / 2, lw, col)
    c.line(x + s * 0.62, y0 + s * 0.66, x + s * 0.92, y0 + s * 0.98, lw, col)
    x += s * 1.1
    # T
    c.line(x + lw / 2, y0 + lw / 2, x + s * 0.8 - lw / 2, y0 + lw / 2, lw, P['colorSecondary'])
    c.line(x + s * 0.4, y0 + lw / 2, x + s * 0.4, y0 + s - lw / 2, lw, P['colorSecondary'])
    x += s * 0.95
    # V
    c.polyline([(x + lw / 2, y0 + lw / 2), (x + s * 0.45, y0 + s - lw / 2), (x + s * 0.9 - lw / 2, y0 + lw / 2)],
               lw, P['colorSettings'])
    return c


def pill(w, h, fill):
    # The nine-slice keeps a middle band of a few pixels each way, so any height stretches cleanly.
    c = Canvas(w, h)
    c.rrect(0, 0, w, h, h / 2, fill)
    b = h // 2 - 2
    return c, [b + 2, b, b + 2, b]


# --- backgrounds -------------------------------------------------------------------------------------------------

BG_W, BG_H = 540, 960


def gradient_rows(w, h, top, bottom):
    out = bytearray(w * h * 4)
    for y in range(h):
        t = y / (h - 1)
        c = mix(top, bottom, t)
        px = bytes((int(c[0] * 255 + .5), int(c[1] * 255 + .5), int(c[2] * 255 + .5), 255))
        out[y * w * 4:(y + 1) * w * 4] = px * w
    return Img(w, h, out)


def canvas_from(img):
    c = Canvas(img.w, img.h)
    d = img.data
    c.px = [v / 255.0 for v in d]
    return c


def soft_scene(top, bottom, blobs, w=BG_W, h=BG_H):
    base = canvas_from(gradient_rows(w, h, top, bottom))
    for cx, cy, r, col in blobs:
        base.circle(cx, cy, r, col)
    return base


def tile_wrap(c, draw):
    """Calls draw(dx, dy) for the nine offsets, so shapes crossing an edge wrap round the tile."""
    for dx in (-c.w, 0, c.w):
        for dy in (-c.h, 0, c.h):
            draw(dx, dy)


def wallpaper(kind, base, motif):
    if kind == 'sunburst':
        return sunburst(base, motif)
    size = {'triangles': (90, 78), 'hive': (84, 145), 'cubes': (104, 180), 'scales': (80, 60)}.get(kind, (80, 80))
    c = Canvas(*size, fill=base)
    w, h = size
    m = motif
    m2 = mix(base, motif, 0.55)
    lw = 7

    if kind == 'triangles':
        c.polygon([(22.5, 16), (42, 58), (3, 58)], m, round_by=5)
        c.polygon([(67.5, 62), (87, 20), (48, 20)], m2, round_by=5)
    elif kind == 'artdeco':
        def d(dx, dy):
            for k, r in enumerate((36, 26, 16)):
                col = m if k % 2 == 0 else m2
                for ox, oy in ((40, 40), (0, 0), (80, 0)):
                    c.ring(dx + ox, dy + oy, r, 5, col)
        tile_wrap(c, d)
    elif kind == 'hive':
        def hexagon(cx, cy, r):
            return [(cx + r * math.cos(math.radians(60 * i)), cy + r * math.sin(math.radians(60 * i))) for i in range(6)]

        def d(dx, dy):
            for cx, cy in ((0, 0), (42, 72.5), (84, 0), (0, 145), (84, 145)):
                c.polyline(hexagon(dx + cx * 1.0, dy + cy, 26), lw, m, closed=True)
        tile_wrap(c, d)
    elif kind == 'boxy':
        c.rrect(12, 12, 68, 68, 14, m)
        c.rrect(28, 28, 52, 52, 7, base)
    elif kind == 'scales':
        def d(dx, dy):
            for cx, cy in ((0, 0), (80, 0), (40, 30), (0, 60), (80, 60)):
                c.arc(dx + cx, dy + cy, 30, 0, 180, 6, m)
        tile_wrap(c, d)
    elif kind == 'zigzaglines':
        for yy, col in ((20, m), (60, m2)):
            c.polyline([(-20, yy + 12), (0, yy - 12), (20, yy + 12), (40, yy - 12), (60, yy + 12), (80, yy - 12),
                        (100, yy + 12)], lw, col)
    elif kind == 'cubes':
        def cube(cx, cy, r):
            top = [(cx, cy - r), (cx + r * 0.866, cy - r / 2), (cx, cy), (cx - r * 0.866, cy - r / 2)]
            left = [(cx - r * 0.866, cy - r / 2), (cx, cy), (cx, cy + r), (cx - r * 0.866, cy + r / 2)]
            right = [(cx, cy), (cx + r * 0.866, cy - r / 2), (cx + r * 0.866, cy + r / 2), (cx, cy + r)]
            c.polygon(top, lighten(m, 0.45))
            c.polygon(left, m2)
            c.polygon(right, m)

        def d(dx, dy):
            for cx, cy in ((0, 0), (104, 0), (52, 90), (0, 180), (104, 180)):
                cube(dx + cx, dy + cy, 60)
        tile_wrap(c, d)
    elif kind == 'squares':
        c.rrect(6, 6, 34, 34, 6, m)
        c.rrect(46, 46, 74, 74, 6, m2)
    elif kind == 'knots':
        def d(dx, dy):
            c.ring(dx + 28, dy + 40, 18, 6, m)
            c.ring(dx + 52, dy + 40, 18, 6, m2)
            c.ring(dx + 68, dy, 14, 5, m2)
        tile_wrap(c, d)
    elif kind == 'crosshatch':
        def d(dx, dy):
            c.line(dx - 10, dy - 10, dx + 90, dy + 90, 5, m)
            c.line(dx + 90, dy - 10, dx - 10, dy + 90, 5, m2)
        tile_wrap(c, d)
    elif kind == 'candystripes':
        def d(dx, dy):
            c.line(dx - 10, dy + 90, dx + 90, dy - 10, 22, m)
            c.line(dx - 50, dy + 50, dx + 50, dy - 50, 8, m2)
            c.line(dx + 30, dy + 130, dx + 130, dy + 30, 8, m2)
        tile_wrap(c, d)
    elif kind == 'halvora':
        def d(dx, dy):
            c.ellipse(dx + 24, dy + 26, 14, 8, m)
            c.ellipse(dx + 62, dy + 64, 14, 8, m2)
            c.line(dx + 10, dy + 26, dx + 38, dy + 26, 3, base)
            c.line(dx + 48, dy + 64, dx + 76, dy + 64, 3, base)
        tile_wrap(c, d)
    elif kind == 'pellicor':
        for yy, col in ((22, m), (62, m2)):
            pts = [(x, yy + 9 * math.sin(x / 80 * 2 * math.pi)) for x in range(-10, 92, 6)]
            c.polyline(pts, lw, col)
    return Img.of(c).tiled(BG_W, BG_H)


def sunburst(base, motif):
    cx, cy = BG_W / 2, BG_H * 0.42
    out = bytearray(BG_W * BG_H * 4)
    b = [int(v * 255 + .5) for v in base[:3]]
    m = [int(v * 255 + .5) for v in motif[:3]]
    rays = 16
    for y in range(BG_H):
        for x in range(BG_W):
            a = math.atan2(y - cy, x - cx) / (2 * math.pi) * rays * 2
            f = a - math.floor(a)
            dist = math.hypot(x - cx, y - cy)
            edge = min(f, 1 - f) * dist * (2 * math.pi / rays / 2) * 2  # distance to the ray's edge, about
            t = 1.0 if int(math.floor(a)) % 2 == 0 else 0.0
            if 0 < edge < 1.0:
                t = 0.5 + (t - 0.5) * edge
            t *= min(1.0, dist / 40.0)
            i = (y * BG_W + x) * 4
            out[i] = int(b[0] + (m[0] - b[0]) * t)
            out[i + 1] = int(b[1] + (m[1] - b[1]) * t)
            out[i + 2] = int(b[2] + (m[2] - b[2]) * t)
            out[i + 3] = 255
    return Img(BG_W, BG_H, out)


WALLPAPERS = [  # (item name, pattern, base colour key, motif colour key)
    ('wallpaper_qtv_triangles', 'triangles', 'colorSecondary'),
    ('wallpaper_qtv_artdeco', 'artdeco', 'colorShopPrice'),
    ('wallpaper_qtv_hive', 'hive', 'yellow'),
    ('wallpaper_qtv_boxy', 'boxy', 'colorSettings'),
    ('wallpaper_qtv_scales', 'scales', 'blue'),
    ('wallpaper_qtv_zigzaglines', 'zigzaglines', 'colorPrimary'),
    ('wallpaper_qtv_cubes', 'cubes', 'colorSecondary'),
    ('wallpaper_qtv_squares', 'squares', 'pink'),
    ('wallpaper_qtv_knots', 'knots', 'green'),
    ('wallpaper_qtv_crosshatch', 'crosshatch', 'footer'),
    ('wallpaper_qtv_candystripes', 'candystripes', 'colorCancelButton'),
    ('wallpaper_qtv_sunburst', 'sunburst', 'colorShopPrice'),
    ('wallpaper_qtv_halvora', 'halvora', 'halvora'),
    ('wallpaper_qtv_pellicor', 'pellicor', 'pellicor'),
]


def make_wallpaper(kind, key):
    base = lighten(P[key], 0.86)
    motif = lighten(P[key], 0.62)
    return wallpaper(kind, base, motif)


def brand_backdrop(key, kind):
    """A brand's full-screen background: its pattern under a soft glow."""
    img = make_wallpaper(kind, key)
    c = canvas_from(img)
    c.circle(BG_W * 0.5, BG_H * 0.36, 210, (1, 1, 1, 0.35))
    c.circle(BG_W * 0.5, BG_H * 0.36, 150, (1, 1, 1, 0.35))
    return Img.of(c)


def splash_scene(key, kind, logo_col):
    c = canvas_from(brand_backdrop(key, kind))
    logo = qtv_logo(360, 120, logo_col)
    c.rrect(BG_W / 2 - 200, BG_H * 0.36 - 90, BG_W / 2 + 200, BG_H * 0.36 + 90, RADIUS * 2, (1, 1, 1, 0.92))
    c.paste(logo, int(BG_W / 2 - 180), int(BG_H * 0.36 - 60))
    return Img.of(c)


def loading_bg():
    top = lighten(P['colorSettings'], 0.82)
    bottom = lighten(P['colorSecondary'], 0.8)
    blobs = [(80, 140, 120, (1, 1, 1, 0.3)), (480, 300, 160, (1, 1, 1, 0.22)), (120, 760, 190, (1, 1, 1, 0.2)),
             (470, 880, 110, lighten(P['colorPrimary'], 0.7)[:3] + (0.35,))]
    return Img.of(soft_scene(top, bottom, blobs))


# --- characters --------------------------------------------------------------------------------------------------

AV = 200          # avatar piece canvas
HX, HY, HR = 100, 104, 58   # head centre and radius

SKINS = {'1': '#FFE0C4', '2': '#F5C9A0', '3': '#D9A066', '4': '#A8693F', '5': '#6B4226'}
HAIR_COLOURS = {'blnd': '#F4C95D', 'blk': '#3A3346', 'br': '#8A5A36', 'gin': '#E07A3F', 'grey': '#B9B4C7',
                'prpl': '#8E6BD6', 'bla': '#3A3346'}


def character(skin):
    c = Canvas(AV, AV)
    tone = hex_color(SKINS[skin])
    shade = darken(tone, 0.12)
    shirt = P['colorSecondary']
    # shoulders and neck
    c.shape(lambda x, y: max(math.hypot(x - 100, (y - 228) * 1.1) - 78, -1e9), (20, 160, 180, 200), shirt)
    c.rrect(86, 150, 114, 176, 10, shade)
    # ears and head
    c.circle(HX - HR + 2, HY + 6, 13, shade)
    c.circle(HX + HR - 2, HY + 6, 13, shade)
    c.circle(HX, HY, HR, tone)
    # face
    c.circle(HX - 21, HY + 2, 6.5, INK)
    c.circle(HX + 21, HY + 2, 6.5, INK)
    c.circle(HX - 19, HY, 2, WHITE)
    c.circle(HX + 23, HY, 2, WHITE)
    c.circle(HX - 34, HY + 20, 9, (P['pink'][0], P['pink'][1], P['pink'][2], 0.45))
    c.circle(HX + 34, HY + 20, 9, (P['pink'][0], P['pink'][1], P['pink'][2], 0.45))
    c.arc(HX, HY + 14, 14, 25, 155, 5, INK)
    return c


def hair(style, colour):
    col = hex_color(HAIR_COLOURS[colour])
    hi = lighten(col, 0.25)
    c = Canvas(AV, AV)

    def cap(px, py):
        return max(math.hypot(px - HX, py - (HY - 4)) - (HR + 5), py - (HY - 22) - 8 * math.sin((px - HX) / 14.0))

    c.shape(cap, (HX - HR - 6, HY - HR - 10, HX + HR + 6, HY - 8), col)
    if style == 'long':
        c.rrect(HX - HR - 6, HY - 30, HX - HR + 18, HY + 74, 12, col)
        c.rrect(HX + HR - 18, HY - 30, HX + HR + 6, HY + 74, 12, col)
    elif style == 'bob':
        c.rrect(HX - HR - 7, HY - 30, HX - HR + 16, HY + 34, 11, col)
        c.rrect(HX + HR - 16, HY - 30, HX + HR + 7, HY + 34, 11, col)
    elif style == 'bun':
        c.circle(HX, HY - HR - 12, 22, col)
        c.circle(HX - 6, HY - HR - 18, 6, hi)
    elif style == 'cowlick':
        c.arc(HX + 6, HY - HR - 4, 14, 180, 400, 8, col)
    elif style == 'flippy':
        c.rrect(HX - HR - 6, HY - 30, HX - HR + 14, HY + 20, 10, col)
        c.rrect(HX + HR - 14, HY - 30, HX + HR + 6, HY + 20, 10, col)
        c.circle(HX - HR - 10, HY + 20, 11, col)
        c.circle(HX + HR + 10, HY + 20, 11, col)
    # shine
    c.arc(HX - 10, HY - 26, 30, 215, 255, 6, (1, 1, 1, 0.35))
    return c


def costume(code):
    c = Canvas(AV, AV)
    ey = HY + 2
    lx, rx = HX - 21, HX + 21
    dark = INK

    def round_glasses(col, r=15, w=4, tint=None):
        if tint:
            c.circle(lx, ey, r, tint)
            c.circle(rx, ey, r, tint)
        c.ring(lx, ey, r, w, col)
        c.ring(rx, ey, r, w, col)
        c.arc(HX, ey + 2, 7, 200, 340, w, col)
        c.line(lx - r, ey - 2, HX - HR + 2, ey - 6, w, col)
        c.line(rx + r, ey - 2, HX + HR - 2, ey - 6, w, col)

    def square_glasses(col, w=5, tint=None, rad=6):
        for cx in (lx, rx):
            if tint:
                c.rrect(cx - 16, ey - 12, cx + 16, ey + 12, rad, tint)
            c.rrect_outline(cx - 16, ey - 12, cx + 16, ey + 12, rad, w, col)
        c.line(lx + 16, ey - 3, rx - 16, ey - 3, w, col)
        c.line(lx - 16, ey - 4, HX - HR + 2, ey - 8, w, col)
        c.line(rx + 16, ey - 4, HX + HR - 2, ey - 8, w, col)

    def beard(colour):
        col = hex_color(HAIR_COLOURS[colour])
        # jaw-line beard from the cheeks down, open round the mouth, with a moustache above it
        c.shape(lambda x, y: max(math.hypot(x - HX, y - HY) - (HR + 2), (HY + 12 + 10 * max(0.0, 1 - abs(x - HX) / (HR * 0.7))) - y,
                                 -(math.hypot((x - HX) * 0.8, (y - (HY + 27)) * 1.2) - 13)),
                (HX - HR - 2, HY + 4, HX + HR + 2, HY + HR + 4), col)
        c.ellipse(HX - 10, HY + 18, 12, 5, col)
        c.ellipse(HX + 10, HY + 18, 12, 5, col)

    tint = lambda colour, a: hex_color(colour, a)
    if code == 'cos_glasses_circlethin':
        round_glasses(dark, 15, 3)
    elif code == 'cos_glasses_3d':
        c.rrect(lx - 17, ey - 12, lx + 17, ey + 12, 4, tint('#E5566B', 0.8))
        c.rrect(rx - 17, ey - 12, rx + 17, ey + 12, 4, tint('#3B8BEB', 0.8))
        square_glasses(WHITE, 5, rad=4)
    elif code == 'cos_glasses_aviator':
        for cx in (lx, rx):
            c.ellipse(cx, ey + 2, 17, 14, tint('#3B3355', 0.85))
            c.ellipse(cx - 5, ey - 3, 5, 3, (1, 1, 1, 0.5))
        c.line(lx + 14, ey - 8, rx - 14, ey - 8, 3, P['colorShopPrice'])
        c.line(lx - 17, ey - 4, HX - HR + 2, ey - 8, 3, P['colorShopPrice'])
        c.line(rx + 17, ey - 4, HX + HR - 2, ey - 8, 3, P['colorShopPrice'])
    elif code == 'cos_glasses_quorb':
        round_glasses(P['colorSettings'], 18, 6, tint('#7E6BD6', 0.35))
    elif code == 'cos_glasses_eyepatch':
        c.line(HX - HR + 2, ey - 26, HX + HR - 4, ey + 14, 4, dark)
        c.ellipse(rx, ey + 1, 17, 15, dark)
    elif code == 'cos_glasses_half_bl':
        for cx in (lx, rx):
            c.arc(cx, ey, 15, 180, 360, 6, P['blue'])
        c.line(lx + 15, ey - 2, rx - 15, ey - 2, 4, P['blue'])
    elif code == 'cos_glasses_lime':
        square_glasses(hex_color('#9BE15D'), 6, tint('#9BE15D', 0.25), rad=10)
    elif code == 'cos_glasses_monocle':
        c.ring(rx, ey, 16, 4, P['colorShopPrice'])
        c.arc(rx + 6, ey + 36, 24, -80, 60, 2.5, P['colorShopPrice'])
    elif code == 'cos_glasses_retro':
        square_glasses(dark, 7, rad=5)
    elif code == 'cos_glasses_rose':
        round_glasses(P['colorCancelButton'], 16, 4, tint('#F78FB3', 0.45))
    elif code == 'cos_glasses_square':
        square_glasses(dark, 4, rad=3)
    elif code == 'cos_glasses_shutter_gr':
        square_glasses(P['green'], 5, rad=4)
        for dy in (-5, 1, 7):
            c.line(lx - 13, ey + dy, lx + 13, ey + dy, 2.5, P['green'])
            c.line(rx - 13, ey + dy, rx + 13, ey + dy, 2.5, P['green'])
    elif code.startswith('cos_face_beard_'):
        beard(code.rsplit('_', 1)[1])
    elif code == 'cos_face_crazylove':
        for cx in (lx, rx):
            G.heart(c, cx - 16, ey - 17, 32, P['colorCancelButton'])
    elif code == 'cos_face_delirious':
        for cx in (lx, rx):
            c.circle(cx, ey, 14, WHITE)
            pts = [(cx + (1 + t * 0.55) * math.cos(t) * 1.0, ey + (1 + t * 0.55) * math.sin(t)) for t in
                   [i * 0.35 for i in range(0, 64)]]
            pts = [(cx + (px - cx) * 1.0, py) for px, py in pts if math.hypot(px - cx, py - ey) < 13]
            c.polyline(pts, 2.5, dark)
    elif code == 'cos_face_disguise':
        square_glasses(dark, 5, rad=6)
        c.ellipse(HX, HY + 14, 10, 12, hex_color('#F5A98A'))
        c.ellipse(HX - 11, HY + 26, 13, 6, dark)
        c.ellipse(HX + 11, HY + 26, 13, 6, dark)
    elif code == 'cos_face_lips_red':
        c.ellipse(HX, HY + 22, 14, 7, P['colorCancelButton'])
        c.line(HX - 10, HY + 22, HX + 10, HY + 22, 2, darken(P['colorCancelButton'], 0.3))
    elif code == 'cos_face_moustache_br':
        col = hex_color(HAIR_COLOURS['br'])
        c.ellipse(HX - 11, HY + 19, 13, 6, col)
        c.ellipse(HX + 11, HY + 19, 13, 6, col)
    elif code == 'cos_head_band_red':
        c.shape(lambda x, y: max(math.hypot(x - HX, y - HY) - (HR + 3), abs(y - (HY - 30)) - 7),
                (HX - HR - 4, HY - 40, HX + HR + 4, HY - 20), P['colorCancelButton'])
    elif code == 'cos_head_bow_prpl':
        bx, by = HX + 34, HY - 50
        c.polygon([(bx, by), (bx - 22, by - 14), (bx - 22, by + 14)], P['colorSettings'], round_by=4)
        c.polygon([(bx, by), (bx + 22, by - 14), (bx + 22, by + 14)], P['colorSettings'], round_by=4)
        c.circle(bx, by, 7, lighten(P['colorSettings'], 0.3))
    elif code == 'cos_head_aviator':
        brown = hex_color('#8A5A36')
        c.shape(lambda x, y: max(math.hypot(x - HX, y - (HY - 4)) - (HR + 6), y - (HY - 16)),
                (HX - HR - 8, HY - HR - 12, HX + HR + 8, HY - 14), brown)
        c.rrect(HX - HR - 8, HY - 24, HX - HR + 8, HY + 24, 8, brown)
        c.rrect(HX + HR - 8, HY - 24, HX + HR + 8, HY + 24, 8, brown)
        for cx in (HX - 18, HX + 18):
            c.circle(cx, HY - 40, 13, P['colorShopPrice'])
            c.circle(cx, HY - 40, 8, tint('#4FC3C9', 0.9))
    elif code == 'cos_head_bowler':
        c.ellipse(HX, HY - 42, 76, 11, dark)
        c.shape(lambda x, y: max(math.hypot(x - HX, y - (HY - 46)) - 46, y - (HY - 44)),
                (HX - 48, HY - 96, HX + 48, HY - 42), dark)
        c.line(HX - 44, HY - 50, HX + 44, HY - 50, 6, P['colorCancelButton'])
    elif code == 'cos_head_crown_royal':
        gold = P['colorShopPrice']
        c.polygon([(HX - 44, HY - 42), (HX - 48, HY - 92), (HX - 24, HY - 66), (HX, HY - 98), (HX + 24, HY - 66),
                   (HX + 48, HY - 92), (HX + 44, HY - 42)], gold, round_by=4)
        for cx, col in ((HX - 22, P['colorCancelButton']), (HX, P['colorSecondary']), (HX + 22, P['colorCancelButton'])):
            c.circle(cx, HY - 52, 5, col)
    elif code == 'cos_head_fedora':
        grey = hex_color('#6E6787')
        c.ellipse(HX, HY - 44, 82, 12, grey)
        c.rrect(HX - 44, HY - 96, HX + 44, HY - 44, 22, grey)
        c.ellipse(HX, HY - 96, 20, 5, darken(grey, 0.2))
        c.rrect(HX - 44, HY - 62, HX + 44, HY - 50, 3, INK)
    elif code == 'cos_head_hardhat':
        y = P['yellow']
        c.shape(lambda x, yy: max(math.hypot(x - HX, yy - (HY - 34)) - 56, yy - (HY - 34)),
                (HX - 58, HY - 92, HX + 58, HY - 34), y)
        c.rrect(HX - 72, HY - 42, HX + 72, HY - 30, 6, darken(y, 0.08))
        c.rrect(HX - 6, HY - 90, HX + 6, HY - 40, 5, lighten(y, 0.35))
    elif code == 'cos_head_pilot':
        navy = hex_color('#2E3A6B')
        c.rrect(HX - 52, HY - 88, HX + 52, HY - 48, 20, navy)
        c.ellipse(HX + 10, HY - 46, 60, 9, INK)
        c.circle(HX, HY - 70, 8, P['colorShopPrice'])
    elif code == 'cos_neck_jewellery_goldheart':
        c.arc(HX, HY + 50, 34, 25, 155, 3, P['colorShopPrice'])
        G.heart(c, HX - 12, HY + 72, 24, P['colorShopPrice'])
    elif code == 'cos_neck_bowtie_spotty':
        bx, by = HX, HY + 74
        red = P['colorCancelButton']
        c.polygon([(bx, by), (bx - 26, by - 14), (bx - 26, by + 14)], red, round_by=4)
        c.polygon([(bx, by), (bx + 26, by - 14), (bx + 26, by + 14)], red, round_by=4)
        c.circle(bx, by, 7, darken(red, 0.15))
        for dx, dy in ((-17, -5), (-13, 7), (15, -6), (18, 6)):
            c.circle(bx + dx, by + dy, 2.6, WHITE)
    return c


def badge(glyph, tier, colour):
    s = 160
    c = Canvas(s, s)
    rib = [P['colorSecondary'], P['colorCancelButton']]
    c.polygon([(52, 90), (72, 96), (62, 152), (50, 140), (38, 146)], rib[0], round_by=3)
    c.polygon([(108, 90), (88, 96), (98, 152), (110, 140), (122, 146)], rib[1], round_by=3)
    rim = {1: hex_color('#D08B4E'), 2: hex_color('#C9CCD6'), 3: P['colorShopPrice']}.get(tier, P['colorShopPrice'])
    c.circle(80, 70, 58, darken(rim, 0.12))
    c.circle(80, 68, 58, rim)
    c.circle(80, 68, 46, colour)
    glyph(c, 80 - 30, 68 - 30, 60, WHITE)
    for i in range(tier if tier in (1, 2, 3) else 0):
        c.star(80 - (tier - 1) * 11 + i * 22, 122, 9, 4, WHITE, round_by=1)
    return c


BADGES = [
    ('badge_qtv_CriticalThinking1', G.bulb, 1, 'colorSettings'),
    ('badge_qtv_CriticalThinking2', G.bulb, 2, 'colorSettings'),
    ('badge_qtv_CriticalThinking3', G.bulb, 3, 'colorSettings'),
    ('badge_qtv_VisualProcessing1', G.eye, 1, 'colorSecondary'),
    ('badge_qtv_VisualProcessing2', G.eye, 2, 'colorSecondary'),
    ('badge_qtv_VisualProcessing3', G.eye, 3, 'colorSecondary'),
    ('badge_qtv_WorkingMemory1', G.cards, 1, 'colorPrimary'),
    ('badge_qtv_WorkingMemory2', G.cards, 2, 'colorPrimary'),
    ('badge_qtv_WorkingMemory3', G.cards, 3, 'colorPrimary'),
    ('badge_qtv_speed', G.bolt, 0, 'colorShopPrice'),
    ('badge_qtv_milestone', G.flag, 0, 'green'),
    ('badge_qtv_creativity', G.palette, 0, 'pink'),
]


# --- game tiles --------------------------------------------------------------------------------------------------

def game_tile(colour, glyph, motif=None, label_band=True):
    w, h = 300, 200
    c = Canvas(w + 12, h + 12)
    o = 6
    c.soft_shadow(o, o + 3, o + w, o + h + 3, RADIUS, 5, (INK[0], INK[1], INK[2], 0.18))
    c.rrect(o, o, o + w, o + h, RADIUS, WHITE)
    top_h = 136 if label_band else h
    c.shape(lambda x, y: max(math.hypot(max(abs(x - (o + w / 2)) - (w / 2 - RADIUS), 0),
                                        max(abs(y - (o + h / 2)) - (h / 2 - RADIUS), 0)) - RADIUS,
                             y - (o + top_h)),
            (o, o, o + w, o + top_h), colour)
    c.circle(o + w - 40, o + 30, 70, (1, 1, 1, 0.12))
    c.circle(o + 30, o + top_h - 10, 44, (1, 1, 1, 0.1))
    glyph(c, o + w / 2 - 52, o + top_h / 2 - 52, 104, WHITE)
    if motif:
        c.circle(o + 36, o + 36, 24, WHITE)
        motif(c, o + 36 - 17, o + 36 - 17, 34, colour)
    return c


def game_square(colour, motif):
    s = 160
    c = Canvas(s, s)
    c.rrect(0, 0, s, s, RADIUS, colour)
    c.circle(s - 30, 26, 56, (1, 1, 1, 0.13))
    motif(c, s / 2 - 46, s / 2 - 46, 92, WHITE)
    return c


def subject_icon(colour, motif):
    s = 160
    c = Canvas(s, s)
    c.circle(s / 2, s / 2 + 3, s / 2 - 4, darken(colour, 0.15))
    c.circle(s / 2, s / 2, s / 2 - 4, colour)
    c.circle(s / 2 - 26, s / 2 - 30, 22, (1, 1, 1, 0.18))
    motif(c, s / 2 - 48, s / 2 - 48, 96, WHITE)
    return c


def login_character(accent):
    c = Canvas(320, 320)
    c.circle(160, 170, 150, lighten(accent, 0.75))
    av = character('2')
    hr = hair('bun', 'br')
    big = Canvas(AV, AV)
    big.paste(av, 0, 0)
    big.paste(hr, 0, 0)
    # scale 200 -> 300 by nearest sampling of the finished avatar (soft enough at this size)
    img = Img.of(big)
    scaled = Canvas(300, 300)
    for y in range(300):
        sy = min(AV - 1, int(y * AV / 300))
        for x in range(300):
            sx = min(AV - 1, int(x * AV / 300))
            i = (sy * AV + sx) * 4
            a = img.data[i + 3]
            if a:
                scaled.blend(x, y, (img.data[i] / 255, img.data[i + 1] / 255, img.data[i + 2] / 255, a / 255), 1.0)
    c.paste(scaled, 10, 14)
    G.star(c, 236, 30, 64, P['yellow'])
    return c


def burger(size=160):
    c = Canvas(size, size)
    s = size
    c.circle(s / 2, s / 2, s / 2 - 2, WHITE)
    c.ring(s / 2, s / 2, s / 2 - 6, 4, lighten(P['colorShopPrice'], 0.5))
    bun = hex_color('#F2B25C')
    c.shape(lambda x, y: max(math.hypot(x - s / 2, y - s * 0.52) - s * 0.34, y - s * 0.5), (0, 0, s, s * 0.52), bun)
    for dx, dy in ((-18, -34), (0, -42), (18, -34), (-6, -26), (12, -24)):
        c.ellipse(s / 2 + dx, s * 0.5 + dy, 3, 2, (1, 1, 1, 0.8))
    c.rrect(s * 0.16, s * 0.5, s * 0.84, s * 0.58, 6, P['green'])
    c.rrect(s * 0.18, s * 0.57, s * 0.82, s * 0.66, 6, hex_color('#8A4B2A'))
    c.rrect(s * 0.2, s * 0.655, s * 0.8, s * 0.7, 4, P['yellow'])
    c.rrect(s * 0.18, s * 0.69, s * 0.82, s * 0.8, 14, bun)
    return c


def paw(c, x, y, s, col):
    c.ellipse(x + s * 0.5, y + s * 0.64, s * 0.2, s * 0.16, col)
    for fx, fy in ((0.26, 0.42), (0.4, 0.28), (0.6, 0.28), (0.74, 0.42)):
        c.ellipse(x + s * fx, y + s * fy, s * 0.08, s * 0.1, col)


def building(c, x, y, s, col):
    c.rrect(x + s * 0.2, y + s * 0.3, x + s * 0.52, y + s * 0.84, s * 0.04, col)
    c.rrect(x + s * 0.56, y + s * 0.16, x + s * 0.82, y + s * 0.84, s * 0.04, col)
    for fx in (0.3, 0.42):
        for fy in (0.4, 0.54, 0.68):
            c.rrect(x + s * fx - 3, y + s * fy - 3, x + s * fx + 3, y + s * fy + 3, 1, col, erase=True)
    for fy in (0.26, 0.4, 0.54, 0.68):
        c.rrect(x + s * 0.66 - 3, y + s * fy - 3, x + s * 0.72 + 3, y + s * fy + 3, 1, col, erase=True)


def tones(c, x, y, s, col):
    w = s / 12
    c.line(x + s * 0.16, y + s * 0.3, x + s * 0.36, y + s * 0.3, w, col)
    c.line(x + s * 0.42, y + s * 0.38, x + s * 0.6, y + s * 0.22, w, col)
    c.polyline([(x + s * 0.66, y + s * 0.24), (x + s * 0.74, y + s * 0.36), (x + s * 0.84, y + s * 0.24)], w, col)
    c.circle(x + s * 0.5, y + s * 0.64, s * 0.16, col)
    c.circle(x + s * 0.5, y + s * 0.64, s * 0.08, col, erase=True)


def minus(c, x, y, s, col):
    c.line(x + s * 0.24, y + s * 0.5, x + s * 0.76, y + s * 0.5, s / 12 * 1.25, col)


def status_icon(fn, colour, size=96):
    return disc_icon(fn, size, colour)


# --- the run -----------------------------------------------------------------------------------------------------

def build(out, only, contact):
    shown = []

    def want(name):
        return not only or name in only

    def single(rel, img):
        if isinstance(img, Canvas):
            img = Img.of(img)
        img.save(os.path.join(out, rel + '.png'))
        shown.append((rel.rsplit('/', 1)[-1], img))
        return img

    if want('common'):
        s = Sheet('Menu/Common/Common')
        s.add('clear', Canvas(8, 8))
        s.add('spinner', spinner())
        for name, fn in (('arrow_right', G.chevron_right), ('arrow_left', G.chevron_left), ('arrow_down', G.arrow_down),
                         ('back_arrow', G.back_arrow), ('search', G.search), ('plus', G.plus), ('accept', G.check),
                         ('decline', G.cross), ('star', G.star), ('heart', G.heart), ('camera', G.camera),
                         ('team', G.team), ('person', G.person)):
            s.add(name, icon(fn))
        s.add('lock', lock_badge())
        s.add('coin', coin())
        s.add('exp', exp_star())
        s.add('notification_badge', badge_dot())
        s.add('avatar_default', avatar_default())
        s.add('player_icon_frame', frame())
        c, b = nine(96, RADIUS, WHITE)
        s.add('button', c, b)
        c, b = nine(96, RADIUS, CLEAR, WHITE, 4)
        s.add('button_outline', c, b)
        c, b = nine(112, RADIUS, WHITE, shadow=True)
        s.add('panel', c, b)
        c, b = nine(96, RADIUS, WHITE, P['gameResultLinebreakColor'], 3)
        s.add('input_field', c, b)
        c, b = nine(96, RADIUS, (INK[0], INK[1], INK[2], 0.0), shadow=True)
        s.add('shadow', c, b)
        c, b = pill(128, 100, WHITE)
        s.add('pill', c, b)
        line = Canvas(8, 4, fill=P['gameResultLinebreakColor'])
        s.add('linebreak', line, [2, 1, 2, 1])
        s.add('scanner', icon(VA.scanner))
        for n, i in s.write(out):
            shown.append((n, i))

    if want('voucher'):
        single('Menu/Login/scan_frame', VA.scan_frame(640, WHITE))
        single('Menu/Login/voucher_ticket', VA.voucher_ticket(480, 240, WHITE, P['gameResultLinebreakColor'], P['colorSecondary']))

    if want('games'):
        s = Sheet('Menu/Common/GameButtons/GameButtons0', width=1300)
        for _, sub, colour, motif in SUBJECTS:
            for stage, glyph in STAGES:
                s.add(sub + '_' + stage, game_tile(colour, glyph, motif))
        shown.extend(s.write(out))
        s = Sheet('Menu/Common/GameButtons/GameButtons1', width=1300)
        for stage, glyph in STAGES:
            s.add(stage, game_tile(P['blue'], glyph))
        s.add('PlacementTest', game_tile(P['colorSettings'], G.trophy))
        s.add('Practice', game_tile(P['green'], G.replay))
        s.add('game_button_default', game_tile(P['footer'], G.play))
        shown.extend(s.write(out))
        s = Sheet('Menu/Common/GameSquares/GameSquares0')
        for name, _, colour, motif in SUBJECTS:
            s.add('game_square_' + ''.join(name.split()), game_square(colour, motif))
        s.add('game_square_default', game_square(P['footer'], G.play))
        shown.extend(s.write(out))
        s = Sheet('Menu/Main/SubjectBar/SubjectBar')
        for _, sub, colour, motif in SUBJECTS:
            s.add(sub, subject_icon(colour, motif))
        s.add('subject_default', subject_icon(P['footer'], G.play))
        shown.extend(s.write(out))

    if want('chrome'):
        s = Sheet('Menu/Header/Header')
        s.add('header_logo', qtv_logo())
        c, b = nine(96, RADIUS, WHITE, shadow=True)
        s.add('header_bg', c, b)
        c, b = pill(96, 28, lighten(P['footer'], 0.55))
        s.add('exp_bar_back', c, b)
        c, b = pill(96, 28, WHITE)
        s.add('exp_bar_fill', c, b)
        s.add('coin', coin())
        s.add('exp', exp_star())
        shown.extend(s.write(out))
        s = Sheet('Menu/Footer/Footer')
        for name, fn in (('tab_explore', G.compass), ('tab_news', G.news), ('tab_home', G.home),
                         ('tab_profile', G.person), ('tab_more', G.dots)):
            s.add(name, icon(fn))
        sel = Canvas(40, 40)
        sel.star(20, 21, 19, 9, WHITE, round_by=2.5)
        sel.star(20, 21, 15, 7, P['footerSelected'], round_by=1.5)
        s.add('tab_home_selected', sel)
        s.add('notification_badge', badge_dot())
        c, b = nine(96, RADIUS, WHITE, shadow=True)
        s.add('footer_bg', c, b)
        shown.extend(s.write(out))
        s = Sheet('Menu/TitleBar/TitleBar')
        s.add('title_back', disc_icon(G.chevron_left, 96, (1, 1, 1, 0.22)))
        c, b = nine(96, RADIUS, WHITE)
        s.add('titlebar_bg', c, b)
        shown.extend(s.write(out))

    if want('backgrounds'):
        s = Sheet('Menu/Main/LoadingScreen/LoadingScreen', width=1700)
        s.add('loading_screen_bg', loading_bg())
        s.add('WALLPAPER_QTV_HALVORA', brand_backdrop('halvora', 'halvora'))
        s.add('WALLPAPER_QTV_PELLICOR', brand_backdrop('pellicor', 'pellicor'))
        s.add('loading_logo', qtv_logo())
        shown.extend(s.write(out))
        papers = []
        for name, kind, key in WALLPAPERS:
            img = make_wallpaper(kind, key)
            papers.append((name, img))
            prev = img.shrink(4)
            single('Menu/Shop/' + name + '_preview', prev)
            single('Menu/Shop/' + name, img.shrink(2))
        for k in range(2):
            s = Sheet('Menu/Shop/Wallpapers/Wallpapers%d' % k, width=2200)
            for name, img in papers[k * 7:(k + 1) * 7]:
                s.add(name, img)
            s.write(out)
        s = Sheet('Menu/Main/SplashScreen/SplashScreen', width=600)
        s.add('splash_screen_background', splash_scene('colorSettings', 'knots', P['colorPrimary']))
        shown.extend(s.write(out))
        s = Sheet('Menu/Main/SplashScreen/Brands', width=1200)
        s.add('splash_screen_background_halvora', splash_scene('halvora', 'halvora', P['halvora']))
        s.add('splash_screen_background_pellicor', splash_scene('pellicor', 'pellicor', P['pellicor']))
        shown.extend(s.write(out))

    if want('shop'):
        for skin in '12345':
            img = Img.of(character(skin))
            single('Menu/Shop/base_skin%s_profile' % skin, img)
            single('Menu/Shop/base_skin%s_profile_preview' % skin, img.shrink(2))
        for style in ('long', 'veryshort', 'cowlick', 'bun', 'bob', 'flippy'):
            for colour in ('blnd', 'blk', 'br', 'gin', 'grey', 'prpl'):
                name = 'hair_%s_%s' % (style, colour)
                if name not in SHOP_NAMES:
                    continue
                img = Img.of(hair(style, colour))
                single('Menu/Shop/' + name, img)
                single('Menu/Shop/' + name + '_preview', img.shrink(2))
        for name in SHOP_NAMES:
            if name.startswith('cos_'):
                img = Img.of(costume(name))
                single('Menu/Shop/' + name, img)
                single('Menu/Shop/' + name + '_preview', img.shrink(2))
        for name, glyph, tier, key in BADGES:
            img = Img.of(badge(glyph, tier, P[key]))
            prev = img.muted()
            for folder in ('Menu/Profile/Badges/', 'Menu/Shop/'):
                single(folder + name, img)
                single(folder + name + '_preview', prev)

    if want('screens'):
        s = Sheet('Menu/Login/Login')
        s.add('login_character', login_character(P['colorSettings']))
        s.add('login_character_halvora', login_character(P['halvora']))
        s.add('login_character_pellicor', login_character(P['pellicor']))
        shown.extend(s.write(out))
        s = Sheet('Menu/Main/TeamListScreen')
        s.add('team_list_screen_create', disc_icon(G.plus, 128, P['colorPrimary']))
        s.add('team_list_screen_join', disc_icon(G.join, 128, P['colorSecondary']))
        s.add('team_list_screen_icon', disc_icon(G.team, 128, P['colorSettings']))
        shown.extend(s.write(out))
        s = Sheet('Menu/Newsfeed/Newsfeed')
        s.add('newsfeed_like', icon(G.heart, 64, P['footer']))
        s.add('newsfeed_like_selected', icon(G.heart, 64, P['colorCancelButton']))
        s.add('newsfeed_comment', icon(G.comment, 64, P['footer']))
        s.add('newsfeed_comment_selected', icon(G.comment, 64, P['colorSecondary']))
        shown.extend(s.write(out))
        for name, fn, key in (('status_pending', G.hourglass, 'footer'), ('status_scored', G.check, 'colorSecondary'),
                              ('status_win', G.trophy, 'colorShopPrice'), ('status_lose', G.cross, 'colorCancelButton'),
                              ('status_dropout', G.back_arrow, 'fontColorSecondary')):
            single('Menu/Challenges/' + name, status_icon(fn, P[key]))
        bg = Canvas(640, 200)
        bg.rrect(0, 0, 640, 200, RADIUS, lighten(P['colorSettings'], 0.8))
        for i in range(6):
            bg.circle(60 + i * 110, 170 - (i % 2) * 120, 46, (1, 1, 1, 0.35))
        single('Menu/Challenges/Requests/default_bg', bg)
        bar = Canvas(640, 48)
        bar.rrect(0, 0, 640, 48, 24, P['colorSettings'])
        single('Menu/Challenges/Requests/default_bar', bar)
        # Game-scene buttons: a grid of 96 px cells (the audio buttons are cells 9 and 10).
        cells = [G.star, G.heart, G.check, G.cross, G.chevron_left, G.chevron_right, G.pause, G.play, G.home,
                 G.sound_on, G.sound_off, G.replay]
        grid = Canvas(96 * 6, 96 * 2)
        for i, fn in enumerate(cells):
            x, y = (i % 6) * 96, (i // 6) * 96
            grid.circle(x + 48, y + 48, 44, (1, 1, 1, 0.9))
            fn(grid, x + 18, y + 18, 60, P['colorSettings'])
        img = Img.of(grid)
        img.save(os.path.join(out, 'Game/transparent1.png'))
        with open(os.path.join(out, 'Game/transparent1.sheet.json'), 'w') as f:
            f.write('{ "grid": { "width": 96, "height": 96, "count": 12, "prefix": "transparent1_" } }\n')
        shown.append(('transparent1', img))

    if want('extras'):
        s = Sheet('Menu/Shop/ShopItem')
        c, b = pill(128, 100, P['colorShopPrice'])
        s.add('shop_item_price', c, b)
        c, b = pill(128, 100, P['green'])
        s.add('shop_item_buy', c, b)
        c, b = nine(112, RADIUS, WHITE, shadow=True)
        s.add('shop_item_bg', c, b)
        shown.extend(s.write(out))
        single('Menu/Shop/13.burger_sticker', burger())
        for i, (_, sub, colour, motif) in enumerate(SUBJECTS):
            single('Menu/Main/Grades/grade%d' % i, subject_icon(lighten(colour, 0.15), motif))
        tiles = {
            'Suggestions': [('addition', G.plus, 'colorSecondary'), ('multiplication', G.cross, 'colorPrimary'),
                            ('nouns', G.news, 'colorSettings'), ('tables', G.slots, 'green')],
            'Challenges': [('animal', paw, 'colorPrimary'), ('citynames', building, 'colorSecondary'),
                           ('noun', G.comment, 'colorSettings'), ('pinyin', tones, 'pink'),
                           ('subtraction', minus, 'colorShopPrice')],
        }
        for folder, items in tiles.items():
            for name, fn, key in items:
                single('Menu/Main/%s/%s' % (folder, name), game_square(P[key], fn))

    if want('play'):
        s = Sheet('Menu/Main/Play/Play')
        play_art.add_sheet(s, P)
        shown.extend(s.write(out))

    if contact:
        write_contact(contact, shown)


SHOP_NAMES = [
    'hair_long_blnd', 'hair_long_blk', 'hair_long_br', 'hair_long_gin', 'hair_veryshort_gin', 'hair_veryshort_br',
    'hair_veryshort_blk', 'hair_veryshort_blnd', 'cos_glasses_circlethin', 'cos_face_beard_gin', 'cos_face_beard_bla',
    'cos_face_beard_br', 'cos_face_beard_blnd', 'cos_face_crazylove', 'cos_face_delirious', 'cos_face_disguise',
    'cos_face_lips_red', 'cos_face_moustache_br', 'cos_glasses_3d', 'cos_glasses_aviator', 'cos_glasses_quorb',
    'cos_glasses_eyepatch', 'cos_glasses_half_bl', 'cos_glasses_lime', 'cos_glasses_monocle', 'cos_glasses_retro',
    'cos_glasses_rose', 'cos_glasses_square', 'cos_glasses_shutter_gr', 'cos_head_band_red', 'cos_head_bow_prpl',
    'cos_head_aviator', 'cos_head_bowler', 'cos_head_crown_royal', 'cos_head_fedora', 'cos_head_hardhat',
    'cos_neck_jewellery_goldheart', 'cos_neck_bowtie_spotty', 'cos_head_pilot', 'hair_cowlick_gin',
    'hair_cowlick_grey', 'hair_cowlick_br', 'hair_cowlick_blk', 'hair_cowlick_blnd', 'hair_bun_br', 'hair_bun_blnd',
    'hair_bun_grey', 'hair_bob_prpl', 'hair_bob_blnd', 'hair_bob_br', 'hair_bob_gin', 'hair_long_grey',
    'hair_flippy_blk',
]


def write_contact(path, shown):
    """A labelled-free overview: every picture on a checked backdrop, scaled to fit a 120 px cell."""
    cell = 132
    cols = 14
    rows = (len(shown) + cols - 1) // cols
    sheet = Canvas(cols * cell, rows * cell)
    for i, (name, img) in enumerate(shown):
        ox, oy = (i % cols) * cell, (i // cols) * cell
        bgc = (0.93, 0.92, 0.97, 1.0) if (i // cols + i) % 2 else (0.42, 0.40, 0.55, 1.0)
        sheet.rrect(ox + 2, oy + 2, ox + cell - 2, oy + cell - 2, 10, bgc)
        k = max(img.w / 120.0, img.h / 120.0, 1.0)
        w, h = int(img.w / k), int(img.h / k)
        for y in range(h):
            sy = min(img.h - 1, int(y * k))
            for x in range(w):
                sx = min(img.w - 1, int(x * k))
                j = (sy * img.w + sx) * 4
                a = img.data[j + 3]
                if a:
                    sheet.blend(ox + (cell - w) // 2 + x, oy + (cell - h) // 2 + y,
                                (img.data[j] / 255, img.data[j + 1] / 255, img.data[j + 2] / 255, a / 255), 1.0)
    sheet.save_png(path)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument('--out', default=os.path.join(ROOT, 'src', 'Vantro', 'resources', 'Images'))
    ap.add_argument('--contact', default=None)
    ap.add_argument('--only', default='')
    a = ap.parse_args()
    only = set(x for x in a.only.split(',') if x)
    for d in ('Menu/Common/GameButtons', 'Menu/Common/GameSquares', 'Menu/Main/SubjectBar', 'Menu/Header',
              'Menu/Footer', 'Menu/TitleBar', 'Menu/Main/LoadingScreen', 'Menu/Shop/Wallpapers',
              'Menu/Main/SplashScreen', 'Menu/Login', 'Menu/Newsfeed', 'Menu/Challenges/Requests',
              'Menu/Profile/Badges', 'Game', 'Menu/Main/Grades', 'Menu/Main/Suggestions', 'Menu/Main/Challenges', 'Menu/Main/Play'):
        os.makedirs(os.path.join(a.out, d), exist_ok=True)
    build(a.out, only, a.contact)


if __name__ == '__main__':
    main()
