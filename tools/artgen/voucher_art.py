"""Art of the voucher and QR screens: the scanner icon, the scan frame and the voucher ticket."""
import glyphs as G
from raster import Canvas


def scanner(c, x, y, s, col):
    """Four corner brackets round a small code, crossed by the scan line."""
    p = G._u(x, y, s)
    w = s / 12
    for (ax, ay), (dx, dy) in (((0.16, 0.16), (1, 1)), ((0.84, 0.16), (-1, 1)), ((0.16, 0.84), (1, -1)), ((0.84, 0.84), (-1, -1))):
        c.polyline([p(ax, ay + 0.2 * dy), p(ax, ay), p(ax + 0.2 * dx, ay)], w, col)
    for fx, fy in ((0.34, 0.34), (0.56, 0.34), (0.34, 0.56)):
        c.rrect(*p(fx, fy), *p(fx + 0.1, fy + 0.1), s * 0.015, col)
    c.rrect(*p(0.58, 0.58), *p(0.66, 0.66), s * 0.012, col)
    c.line(*p(0.1, 0.5), *p(0.9, 0.5), w * 0.8, col)


def scan_frame(size, col):
    """The frame laid over the camera picture: thick rounded corners, the middle left clear."""
    c = Canvas(size, size)
    w = size / 26
    arm = size * 0.22
    inset = w
    for cx, cy, dx, dy in ((inset, inset, 1, 1), (size - inset, inset, -1, 1), (inset, size - inset, 1, -1), (size - inset, size - inset, -1, -1)):
        c.polyline([(cx, cy + arm * dy), (cx, cy), (cx + arm * dx, cy)], w, col)
    return c


def voucher_ticket(w, h, fill, ink, accent):
    """A ticket with notched sides, a dashed tear line and a star."""
    c = Canvas(w, h)
    c.rrect(4, 4, w - 4, h - 4, h * 0.14, fill)
    r = h * 0.13
    c.circle(4, h / 2, r, fill, erase=True)
    c.circle(w - 4, h / 2, r, fill, erase=True)
    x = w * 0.68
    y = h * 0.16
    while y < h * 0.84:
        c.line(x, y, x, min(y + h * 0.07, h * 0.84), h / 40, ink)
        y += h * 0.12
    c.star(w * 0.34, h / 2, h * 0.26, h * 0.11, accent, round_by=h * 0.02)
    c.circle(w * 0.84, h / 2, h * 0.11, accent)
    return c
