"""The icon set: each glyph draws into a square box (x, y, size) with one line weight (size / 12)."""
import math

from raster import Canvas


def _u(x, y, s):
    return lambda fx, fy: (x + fx * s, y + fy * s)


def rot_rect(cx, cy, w, h, deg):
    a = math.radians(deg)
    ca, sa = math.cos(a), math.sin(a)
    pts = []
    for dx, dy in ((-w / 2, -h / 2), (w / 2, -h / 2), (w / 2, h / 2), (-w / 2, h / 2)):
        pts.append((cx + dx * ca - dy * sa, cy + dx * sa + dy * ca))
    return pts


def chevron_right(c, x, y, s, col):
    p = _u(x, y, s)
    c.polyline([p(0.38, 0.22), p(0.66, 0.5), p(0.38, 0.78)], s / 12 * 1.25, col)


def chevron_left(c, x, y, s, col):
    p = _u(x, y, s)
    c.polyline([p(0.62, 0.22), p(0.34, 0.5), p(0.62, 0.78)], s / 12 * 1.25, col)


def arrow_down(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    c.line(*p(0.5, 0.2), *p(0.5, 0.76), w, col)
    c.polyline([p(0.28, 0.55), p(0.5, 0.77), p(0.72, 0.55)], w, col)


def back_arrow(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    c.line(*p(0.24, 0.5), *p(0.76, 0.5), w, col)
    c.polyline([p(0.46, 0.27), p(0.23, 0.5), p(0.46, 0.73)], w, col)


def search(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    cx, cy = p(0.44, 0.44)
    c.ring(cx, cy, s * 0.22, w, col)
    c.line(*p(0.61, 0.61), *p(0.78, 0.78), w * 1.4, col)


def plus(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12 * 1.25
    c.line(*p(0.5, 0.24), *p(0.5, 0.76), w, col)
    c.line(*p(0.24, 0.5), *p(0.76, 0.5), w, col)


def check(c, x, y, s, col):
    p = _u(x, y, s)
    c.polyline([p(0.24, 0.52), p(0.43, 0.71), p(0.77, 0.31)], s / 12 * 1.25, col)


def cross(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12 * 1.25
    c.line(*p(0.29, 0.29), *p(0.71, 0.71), w, col)
    c.line(*p(0.71, 0.29), *p(0.29, 0.71), w, col)


def lock(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    cx, cy = p(0.5, 0.42)
    c.arc(cx, cy, s * 0.15, 180, 360, w, col)
    c.line(*p(0.35, 0.42), *p(0.35, 0.5), w, col)
    c.line(*p(0.65, 0.42), *p(0.65, 0.5), w, col)
    c.rrect(*p(0.25, 0.46), *p(0.75, 0.8), s * 0.08, col)
    kx, ky = p(0.5, 0.6)
    c.circle(kx, ky, s * 0.055, col, erase=True)
    c.line(kx, ky, kx, ky + s * 0.1, s * 0.05, col, erase=True)


def star(c, x, y, s, col):
    c.star(x + s * 0.5, y + s * 0.53, s * 0.38, s * 0.17, col, round_by=s * 0.03)


def heart(c, x, y, s, col):
    p = _u(x, y, s)
    r = s * 0.17
    c.circle(*p(0.34, 0.4), r, col)
    c.circle(*p(0.66, 0.4), r, col)
    c.polygon([p(0.186, 0.48), p(0.5, 0.4), p(0.814, 0.48), p(0.5, 0.8)], col, round_by=s * 0.02)


def home(c, x, y, s, col):
    p = _u(x, y, s)
    c.polygon([p(0.16, 0.5), p(0.5, 0.18), p(0.84, 0.5)], col, round_by=s * 0.03)
    c.rrect(*p(0.26, 0.44), *p(0.74, 0.82), s * 0.06, col)
    c.rrect(*p(0.43, 0.6), *p(0.57, 0.83), s * 0.04, col, erase=True)


def compass(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    cx, cy = p(0.5, 0.5)
    c.ring(cx, cy, s * 0.33, w, col)
    c.polygon([p(0.62, 0.38), p(0.55, 0.55), p(0.38, 0.62), p(0.45, 0.45)], col, round_by=s * 0.01)
    c.circle(cx, cy, s * 0.035, col, erase=True)


def news(c, x, y, s, col):
    p = _u(x, y, s)
    c.rrect(*p(0.16, 0.2), *p(0.84, 0.68), s * 0.12, col)
    c.polygon([p(0.3, 0.6), p(0.46, 0.66), p(0.28, 0.82)], col, round_by=s * 0.02)
    lw = s * 0.06
    c.line(*p(0.32, 0.37), *p(0.68, 0.37), lw, col, erase=True)
    c.line(*p(0.32, 0.51), *p(0.56, 0.51), lw, col, erase=True)


def person(c, x, y, s, col):
    p = _u(x, y, s)
    c.circle(*p(0.5, 0.35), s * 0.16, col)
    ox, oy = x + s * 0.5, y + s * 0.88
    c.shape(lambda px, py: max(math.hypot(px - ox, (py - oy) * 1.2) - s * 0.31, py - (y + s * 0.82)),
            (x, y + s * 0.5, x + s, y + s * 0.85), col)


def team(c, x, y, s, col):
    p = _u(x, y, s)
    c.circle(*p(0.34, 0.38), s * 0.12, col)
    c.circle(*p(0.66, 0.38), s * 0.12, col)
    for cx in (0.34, 0.66):
        ox = x + s * cx
        c.shape(lambda px, py, ox=ox: max(math.hypot(px - ox, (py - (y + s * 0.82)) * 1.2) - s * 0.22,
                                          py - (y + s * 0.78)),
                (ox - s * 0.25, y + s * 0.5, ox + s * 0.25, y + s * 0.8), col)


def dots(c, x, y, s, col):
    for fx in (0.26, 0.5, 0.74):
        c.circle(x + s * fx, y + s * 0.5, s * 0.075, col)


def play(c, x, y, s, col):
    p = _u(x, y, s)
    c.polygon([p(0.36, 0.24), p(0.76, 0.5), p(0.36, 0.76)], col, round_by=s * 0.04)


def pause(c, x, y, s, col):
    p = _u(x, y, s)
    c.rrect(*p(0.3, 0.24), *p(0.44, 0.76), s * 0.04, col)
    c.rrect(*p(0.56, 0.24), *p(0.7, 0.76), s * 0.04, col)


def replay(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    cx, cy = p(0.5, 0.52)
    c.arc(cx, cy, s * 0.26, -60, 230, w, col)
    a = math.radians(-60)
    hx, hy = cx + s * 0.26 * math.cos(a), cy + s * 0.26 * math.sin(a)
    c.polygon([(hx - s * 0.14, hy - s * 0.06), (hx + s * 0.06, hy - s * 0.1), (hx - s * 0.02, hy + s * 0.1)], col,
              round_by=s * 0.01)


def _speaker(c, x, y, s, col):
    p = _u(x, y, s)
    c.polygon([p(0.16, 0.4), p(0.3, 0.4), p(0.48, 0.24), p(0.48, 0.76), p(0.3, 0.6), p(0.16, 0.6)], col,
              round_by=s * 0.03)


def sound_on(c, x, y, s, col):
    _speaker(c, x, y, s, col)
    w = s / 12
    c.arc(x + s * 0.48, y + s * 0.5, s * 0.14, -45, 45, w, col)
    c.arc(x + s * 0.48, y + s * 0.5, s * 0.28, -45, 45, w, col)


def sound_off(c, x, y, s, col):
    _speaker(c, x, y, s, col)
    p = _u(x, y, s)
    w = s / 12
    c.line(*p(0.6, 0.38), *p(0.82, 0.62), w, col)
    c.line(*p(0.82, 0.38), *p(0.6, 0.62), w, col)


def bulb(c, x, y, s, col):
    p = _u(x, y, s)
    c.circle(*p(0.5, 0.42), s * 0.22, col)
    c.rrect(*p(0.38, 0.5), *p(0.62, 0.7), s * 0.04, col)
    c.rrect(*p(0.4, 0.73), *p(0.6, 0.8), s * 0.035, col)
    c.line(*p(0.38, 0.7), *p(0.62, 0.7), s * 0.03, col, erase=True)


def eye(c, x, y, s, col):
    cx, cy = x + s * 0.5, y + s * 0.5
    w = s / 12
    r = s * 0.48
    off = s * 0.3

    def almond(px, py):
        return max(math.hypot(px - cx, py - (cy + off)) - r, math.hypot(px - cx, py - (cy - off)) - r)

    c.shape(lambda px, py: abs(almond(px, py) + w / 2) - w / 2, (x, y + s * 0.2, x + s, y + s * 0.8), col)
    c.circle(cx, cy, s * 0.12, col)


def puzzle(c, x, y, s, col):
    p = _u(x, y, s)
    c.rrect(*p(0.2, 0.3), *p(0.7, 0.8), s * 0.08, col)
    c.circle(*p(0.45, 0.26), s * 0.09, col)
    c.circle(*p(0.74, 0.55), s * 0.09, col)
    c.circle(*p(0.2, 0.55), s * 0.08, col, erase=True)


def bolt(c, x, y, s, col):
    p = _u(x, y, s)
    c.polygon([p(0.56, 0.14), p(0.26, 0.56), p(0.47, 0.56), p(0.42, 0.86), p(0.74, 0.42), p(0.53, 0.42)], col,
              round_by=s * 0.02)


def calendar_check(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    c.rrect_outline(*p(0.18, 0.24), *p(0.82, 0.82), s * 0.1, w, col)
    c.line(*p(0.36, 0.16), *p(0.36, 0.3), w, col)
    c.line(*p(0.64, 0.16), *p(0.64, 0.3), w, col)
    c.polyline([p(0.35, 0.55), p(0.46, 0.66), p(0.66, 0.44)], w, col)


def cards(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    back = rot_rect(*p(0.4, 0.48), s * 0.34, s * 0.46, -14)
    c.polygon(back, col, round_by=s * 0.03)
    front = rot_rect(*p(0.6, 0.54), s * 0.34, s * 0.46, 12)
    c.polygon(front, col, erase=True, round_by=s * 0.03 + w * 0.7)
    c.polygon(front, col, round_by=s * 0.03)
    c.circle(*p(0.6, 0.54), s * 0.07, col, erase=True)


def sequence(c, x, y, s, col):
    p = _u(x, y, s)
    c.circle(*p(0.22, 0.66), s * 0.08, col)
    c.circle(*p(0.45, 0.54), s * 0.105, col)
    c.circle(*p(0.72, 0.38), s * 0.14, col)


def order(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    c.rrect(*p(0.12, 0.4), *p(0.36, 0.64), s * 0.06, col)
    c.rrect_outline(*p(0.62, 0.34), *p(0.88, 0.7), s * 0.07, w, col)
    c.line(*p(0.42, 0.52), *p(0.54, 0.52), w, col)
    c.polyline([p(0.48, 0.44), p(0.56, 0.52), p(0.48, 0.6)], w, col)


def slots(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    r = s * 0.07
    c.rrect(*p(0.18, 0.18), *p(0.46, 0.46), r, col)
    c.rrect(*p(0.54, 0.18), *p(0.82, 0.46), r, col)
    c.rrect(*p(0.18, 0.54), *p(0.46, 0.82), r, col)
    c.rrect_outline(*p(0.54, 0.54), *p(0.82, 0.82), r, w * 0.8, col)


def flag(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    c.line(*p(0.28, 0.16), *p(0.28, 0.84), w, col)
    c.polygon([p(0.3, 0.18), p(0.76, 0.3), p(0.3, 0.46)], col, round_by=s * 0.03)


def palette(c, x, y, s, col):
    p = _u(x, y, s)
    c.circle(*p(0.5, 0.5), s * 0.34, col)
    for fx, fy, r in ((0.38, 0.34, 0.06), (0.58, 0.3, 0.06), (0.7, 0.46, 0.06), (0.36, 0.56, 0.055)):
        c.circle(*p(fx, fy), s * r, col, erase=True)
    c.circle(*p(0.6, 0.72), s * 0.1, col, erase=True)


def camera(c, x, y, s, col):
    p = _u(x, y, s)
    c.rrect(*p(0.14, 0.32), *p(0.86, 0.78), s * 0.1, col)
    c.rrect(*p(0.36, 0.24), *p(0.64, 0.38), s * 0.05, col)
    c.circle(*p(0.5, 0.55), s * 0.15, col, erase=True)
    c.circle(*p(0.5, 0.55), s * 0.09, col)


def join(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    c.rrect_outline(*p(0.38, 0.2), *p(0.82, 0.8), s * 0.08, w, col)
    c.line(*p(0.14, 0.5), *p(0.56, 0.5), w, col)
    c.polyline([p(0.44, 0.38), p(0.57, 0.5), p(0.44, 0.62)], w, col)


def comment(c, x, y, s, col):
    p = _u(x, y, s)
    c.circle(*p(0.5, 0.46), s * 0.32, col)
    c.polygon([p(0.24, 0.6), p(0.42, 0.74), p(0.18, 0.84)], col, round_by=s * 0.02)
    for fx in (0.36, 0.5, 0.64):
        c.circle(*p(fx, 0.46), s * 0.04, col, erase=True)


def hourglass(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    c.line(*p(0.26, 0.18), *p(0.74, 0.18), w, col)
    c.line(*p(0.26, 0.82), *p(0.74, 0.82), w, col)
    c.polyline([p(0.32, 0.2), p(0.5, 0.5), p(0.68, 0.2)], w, col)
    c.polyline([p(0.32, 0.8), p(0.5, 0.5), p(0.68, 0.8)], w, col)
    c.polygon([p(0.38, 0.8), p(0.5, 0.64), p(0.62, 0.8)], col)


def trophy(c, x, y, s, col):
    p = _u(x, y, s)
    w = s / 12
    c.shape(lambda px, py: max(math.hypot(px - (x + s * 0.5), py - (y + s * 0.22)) - s * 0.26, (y + s * 0.22) - py),
            (x + s * 0.2, y + s * 0.2, x + s * 0.8, y + s * 0.5), col)
    c.rrect(*p(0.24, 0.18), *p(0.76, 0.26), s * 0.02, col)
    c.arc(*p(0.24, 0.34), s * 0.1, 90, 270, w * 0.8, col)
    c.arc(*p(0.76, 0.34), s * 0.1, -90, 90, w * 0.8, col)
    c.rrect(*p(0.45, 0.46), *p(0.55, 0.66), s * 0.02, col)
    c.rrect(*p(0.32, 0.66), *p(0.68, 0.8), s * 0.04, col)


def glyph_canvas(fn, size, col, pad=0):
    c = Canvas(size + pad * 2, size + pad * 2)
    fn(c, pad, pad, size, col)
    return c
