"""The pictures of home and the post-game road: the ring of topics played today, the six faces and the bubble."""
from raster import Canvas, darken, lighten


def ring(step, P, size=300):
    """The ring of home after `step` of six topics (six and more: full, in green with a star)."""
    c = Canvas(size, size)
    cx = cy = size / 2
    r, width = size / 2 - 22, 30
    c.circle(cx, cy, r + width / 2 + 6, (1, 1, 1, 0.92))
    c.ring(cx, cy, r, width, lighten(P['gameResultLinebreakColor'], 0.2))
    colour = P['green'] if step >= 6 else P['colorPrimary']
    if step > 0:
        c.arc(cx, cy, r, -90, -90 + 360 * min(step, 6) / 6.0, width, colour, steps=96)
    for i in range(6):  # six notches, one per topic
        import math
        a = math.radians(-90 + 60 * i)
        c.circle(cx + math.cos(a) * r, cy + math.sin(a) * r, 5, (1, 1, 1, 0.9))
    if step >= 6:
        c.star(cx, cy - r + 2, 30, 14, P['yellow'], round_by=3)
    return c


def face(band, P, size=280):
    """A round friendly face whose mouth and eyes follow the score band (20 sad .. 100 delighted)."""
    c = Canvas(size, size)
    cx = cy = size / 2
    r = size / 2 - 12
    ink = P['ink']
    c.circle(cx, cy + 6, r, darken(P['yellow'], 0.18))
    c.circle(cx, cy, r, P['yellow'])
    c.circle(cx - r * 0.55, cy + r * 0.28, r * 0.16, (P['pink'][0], P['pink'][1], P['pink'][2], 0.5))
    c.circle(cx + r * 0.55, cy + r * 0.28, r * 0.16, (P['pink'][0], P['pink'][1], P['pink'][2], 0.5))
    ex, ey = r * 0.36, cy - r * 0.18
    if band == 100:
        for sx in (-1, 1):
            c.star(cx + sx * ex, ey, r * 0.17, r * 0.08, ink, round_by=2)
    elif band == 90:
        for sx in (-1, 1):
            c.arc(cx + sx * ex, ey + 8, r * 0.13, 200, 340, 9, ink)
    else:
        for sx in (-1, 1):
            c.circle(cx + sx * ex, ey, r * 0.1, ink)
            c.circle(cx + sx * ex + 4, ey - 4, r * 0.035, (1, 1, 1, 1))
    my = cy + r * 0.3
    if band == 20:
        c.arc(cx, my + r * 0.32, r * 0.36, 215, 325, 11, ink)
        c.ellipse(cx + ex + 4, ey + r * 0.3, 8, 12, P['blue'])  # a tear
    elif band == 50:
        c.line(cx - r * 0.28, my + 6, cx + r * 0.28, my - 2, 11, ink)
    elif band == 65:
        c.arc(cx, my - r * 0.25, r * 0.36, 60, 120, 11, ink)
    elif band == 75:
        c.arc(cx, my - r * 0.28, r * 0.42, 40, 140, 11, ink)
    else:
        c.shape(lambda x, y: max(((x - cx) ** 2 + (y - my + 10) ** 2) ** 0.5 - r * 0.42, my - 10 - y),
                (cx - r * 0.5, my - 12, cx + r * 0.5, my + r * 0.5), ink)
        c.ellipse(cx, my + r * 0.25, r * 0.2, r * 0.1, P['pink'])
    return c


def bubble(P, size=160):
    """The speech bubble: a white rounded card with a soft outline (nine-sliced)."""
    c = Canvas(size, size)
    c.rrect(6, 6, size - 6, size - 6, 40, P['white'])
    c.rrect_outline(6, 6, size - 6, size - 6, 40, 5, lighten(P['gameResultLinebreakColor'], 0.1))
    return c, [56, 56, 56, 56]


def level_star(P, size=400):
    """The level-up badge: a big star on a disc with a soft rim."""
    c = Canvas(size, size)
    cx = cy = size / 2
    c.circle(cx, cy + 8, size / 2 - 10, darken(P['colorSettings'], 0.2))
    c.circle(cx, cy, size / 2 - 10, P['colorSettings'])
    c.ring(cx, cy, size / 2 - 34, 10, lighten(P['colorSettings'], 0.25))
    c.star(cx, cy + 8, size * 0.32, size * 0.14, darken(P['yellow'], 0.15), round_by=8)
    c.star(cx, cy, size * 0.32, size * 0.14, P['yellow'], round_by=8)
    return c


def add_sheet(sheet, P):
    sheet.add('level_star', level_star(P))
    for i in range(7):
        sheet.add('radial%d' % i, ring(i, P))
    for band in (20, 50, 65, 75, 90, 100):
        sheet.add('face%d' % band, face(band, P))
    c, border = bubble(P)
    sheet.add('speech_bubble', c, border)
