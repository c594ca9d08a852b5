#!/usr/bin/env python3
"""Draws the app's interface art and writes it under src/Vantro/resources/Images.

    python3 tools/artgen/artgen.py [--out DIR] [--contact FILE] [--only NAME,...]

One palette (the colours of Data/config.json), one line weight (icon size / 12), one corner radius (24 px on
interface pieces, a quarter of the size on icons). Sheets are a PNG plus a "name.sheet.json" side file of named
rectangles; single pictures are plain PNG files. The avatar pieces of Menu/Shop (characters, hair, costumes) are
drawn by tools/artgen (C#); run it first, the login figure is read from them.
"""
import argparse
import json
import math
import os
import struct
import sys
import zlib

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


# --- avatar pieces ---------------------------------------------------------------------------------------------
# The characters, hair and costumes of Menu/Shop are drawn by tools/artgen (C#) (Avatar.cs); the login picture reads them.

AV = 200          # avatar piece canvas


def read_png(path):
    """The RGBA pixels of an 8-bit RGBA, non-interlaced PNG (as tools/artgen (C#) writes them)."""
    with open(path, 'rb') as f:
        raw = f.read()
    pos, w, h, idat = 8, 0, 0, b''
    while pos < len(raw):
        n = struct.unpack('>I', raw[pos:pos + 4])[0]
        kind, body = raw[pos + 4:pos + 8], raw[pos + 8:pos + 8 + n]
        if kind == b'IHDR':
            w, h, depth, colour = struct.unpack('>IIBB', body[:10])
            if (depth, colour, body[12]) != (8, 6, 0):
                raise ValueError('not an 8-bit RGBA PNG: ' + path)
        elif kind == b'IDAT':
            idat += body
        pos += 12 + n
    data, stride = zlib.decompress(idat), w * 4
    out, prev = bytearray(), bytearray(stride)
    for y in range(h):
        f, row = data[y * (stride + 1)], bytearray(data[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            left = row[i - 4] if i >= 4 else 0
            up, ul = prev[i], prev[i - 4] if i >= 4 else 0
            if f == 1:
                row[i] = (row[i] + left) & 255
            elif f == 2:
                row[i] = (row[i] + up) & 255
            elif f == 3:
                row[i] = (row[i] + (left + up) // 2) & 255
            elif f == 4:
                pa, pb, pc = abs(up - ul), abs(left - ul), abs(left + up - 2 * ul)
                row[i] = (row[i] + (left if pa <= pb and pa <= pc else up if pb <= pc else ul)) & 255
        out += row
        prev = row
    return Img(w, h, out)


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


def login_character(out, accent):
    c = Canvas(320, 320)
    c.circle(160, 170, 150, lighten(accent, 0.75))
    # scale 200 -> 300 by nearest sampling of the drawn character and hair (soft enough at this size)
    scaled = Canvas(300, 300)
    for piece in ('base_skin2_profile', 'hair_bun_br'):
        img = read_png(os.path.join(out, 'Menu', 'Shop', piece + '.png'))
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
        # The default background and the logo share a sheet; each brand's backdrop is a picture of its own (named
        # as the brand's "appbg"), so a device shows, and keeps in memory, only the backdrop it draws.
        s = Sheet('Menu/Main/LoadingScreen/LoadingScreen', width=544)
        s.add('loading_screen_bg', loading_bg())
        s.add('loading_logo', qtv_logo())
        shown.extend(s.write(out))
        single('Menu/Main/LoadingScreen/WALLPAPER_QTV_HALVORA', brand_backdrop('halvora', 'halvora'))
        single('Menu/Main/LoadingScreen/WALLPAPER_QTV_PELLICOR', brand_backdrop('pellicor', 'pellicor'))
        papers = []
        for name, kind, key in WALLPAPERS:
            img = make_wallpaper(kind, key)
            papers.append((name, img))
            prev = img.shrink(4)
            single('Menu/Shop/' + name + '_preview', prev)
            single('Menu/Shop/' + name, img.shrink(2))
        # Each wallpaper at full size is a picture of its own: the background shows one, and a sheet of seven
        # would keep all seven in memory to show it.
        for name, img in papers:
            img.save(os.path.join(out, 'Menu/Shop/Wallpapers', name + '.png'))
        s = Sheet('Menu/Main/SplashScreen/SplashScreen', width=600)
        s.add('splash_screen_background', splash_scene('colorSettings', 'knots', P['colorPrimary']))
        shown.extend(s.write(out))
        s = Sheet('Menu/Main/SplashScreen/Brands', width=1200)
        s.add('splash_screen_background_halvora', splash_scene('halvora', 'halvora', P['halvora']))
        s.add('splash_screen_background_pellicor', splash_scene('pellicor', 'pellicor', P['pellicor']))
        shown.extend(s.write(out))

    if want('shop'):
        for name, glyph, tier, key in BADGES:
            img = Img.of(badge(glyph, tier, P[key]))
            prev = img.muted()
            for folder in ('Menu/Profile/Badges/', 'Menu/Shop/'):
                single(folder + name, img)
                single(folder + name + '_preview', prev)

    if want('screens'):
        s = Sheet('Menu/Login/Login')
        s.add('login_character', login_character(out, P['colorSettings']))
        s.add('login_character_halvora', login_character(out, P['halvora']))
        s.add('login_character_pellicor', login_character(out, P['pellicor']))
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
        # a deep green under the owned good's white price
        c, b = pill(128, 100, hex_color('#1E7A3C'))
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
