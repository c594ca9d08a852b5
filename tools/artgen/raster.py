"""A tiny anti-aliased rasteriser: shapes are signed distance functions drawn over their bounding box.

Only the standard library is used; PNG files are written with zlib.
"""
import math
import struct
import zlib


def hex_color(text, alpha=1.0):
    text = text.lstrip('#')
    r, g, b = int(text[0:2], 16), int(text[2:4], 16), int(text[4:6], 16)
    a = int(text[6:8], 16) / 255.0 if len(text) >= 8 else alpha
    return (r / 255.0, g / 255.0, b / 255.0, a)


def mix(c1, c2, t):
    return tuple(c1[i] + (c2[i] - c1[i]) * t for i in range(4))


def lighten(c, t):
    return mix(c, (1.0, 1.0, 1.0, c[3]), t)


def darken(c, t):
    return mix(c, (0.0, 0.0, 0.0, c[3]), t)


class Canvas:
    def __init__(self, width, height, fill=(0.0, 0.0, 0.0, 0.0)):
        self.w = width
        self.h = height
        self.px = list(fill) * (width * height)

    # --- blending -------------------------------------------------------------------------------------------------

    def blend(self, x, y, color, cover):
        a = color[3] * cover
        if a <= 0.0:
            return
        i = (y * self.w + x) * 4
        px = self.px
        da = px[i + 3]
        oa = a + da * (1.0 - a)
        if oa <= 0.0:
            return
        k = da * (1.0 - a)
        px[i] = (color[0] * a + px[i] * k) / oa
        px[i + 1] = (color[1] * a + px[i + 1] * k) / oa
        px[i + 2] = (color[2] * a + px[i + 2] * k) / oa
        px[i + 3] = oa

    def erase(self, x, y, cover):
        i = (y * self.w + x) * 4 + 3
        self.px[i] *= (1.0 - cover)

    def shape(self, sdf, bbox, color, erase=False):
        """Draws the shape whose signed distance (pixels, negative inside) is sdf(x, y) over bbox."""
        x0, y0, x1, y1 = bbox
        x0 = max(0, int(math.floor(x0 - 1)))
        y0 = max(0, int(math.floor(y0 - 1)))
        x1 = min(self.w, int(math.ceil(x1 + 1)))
        y1 = min(self.h, int(math.ceil(y1 + 1)))
        for y in range(y0, y1):
            py = y + 0.5
            for x in range(x0, x1):
                d = sdf(x + 0.5, py)
                if d >= 0.5:
                    continue
                cover = 1.0 if d <= -0.5 else 0.5 - d
                if erase:
                    self.erase(x, y, cover)
                else:
                    self.blend(x, y, color, cover)

    def fill_fn(self, fn, bbox=None):
        """Paints every pixel of bbox with fn(x, y) -> colour (over what is there)."""
        x0, y0, x1, y1 = bbox or (0, 0, self.w, self.h)
        for y in range(int(y0), int(y1)):
            for x in range(int(x0), int(x1)):
                c = fn(x + 0.5, y + 0.5)
                if c is not None:
                    self.blend(x, y, c, 1.0)

    # --- primitives -----------------------------------------------------------------------------------------------

    def circle(self, cx, cy, r, color, erase=False):
        self.shape(lambda x, y: math.hypot(x - cx, y - cy) - r, (cx - r, cy - r, cx + r, cy + r), color, erase)

    def ring(self, cx, cy, r, width, color):
        hw = width / 2.0
        self.shape(lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - hw,
                   (cx - r - hw, cy - r - hw, cx + r + hw, cy + r + hw), color)

    def rrect(self, x0, y0, x1, y1, rad, color, erase=False):
        cx, cy = (x0 + x1) / 2.0, (y0 + y1) / 2.0
        hx, hy = (x1 - x0) / 2.0, (y1 - y0) / 2.0
        rad = min(rad, hx, hy)

        def sdf(x, y):
            qx = abs(x - cx) - hx + rad
            qy = abs(y - cy) - hy + rad
            return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - rad

        self.shape(sdf, (x0, y0, x1, y1), color, erase)

    def rrect_outline(self, x0, y0, x1, y1, rad, width, color):
        cx, cy = (x0 + x1) / 2.0, (y0 + y1) / 2.0
        hx, hy = (x1 - x0) / 2.0, (y1 - y0) / 2.0
        rad = min(rad, hx, hy)
        hw = width / 2.0

        def sdf(x, y):
            qx = abs(x - cx) - hx + rad
            qy = abs(y - cy) - hy + rad
            d = math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - rad
            return abs(d + hw) - hw

        self.shape(sdf, (x0, y0, x1, y1), color)

    def line(self, ax, ay, bx, by, width, color, erase=False):
        r = width / 2.0
        dx, dy = bx - ax, by - ay
        ll = dx * dx + dy * dy or 1e-9

        def sdf(x, y):
            t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / ll))
            return math.hypot(x - ax - dx * t, y - ay - dy * t) - r

        self.shape(sdf, (min(ax, bx) - r, min(ay, by) - r, max(ax, bx) + r, max(ay, by) + r), color, erase)

    def polyline(self, points, width, color, closed=False):
        pts = list(points)
        if closed:
            pts.append(pts[0])
        r = width / 2.0
        segs = [(pts[i], pts[i + 1]) for i in range(len(pts) - 1)]

        def sdf(x, y):
            best = 1e9
            for (ax, ay), (bx, by) in segs:
                dx, dy = bx - ax, by - ay
                ll = dx * dx + dy * dy or 1e-9
                t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / ll))
                d = math.hypot(x - ax - dx * t, y - ay - dy * t)
                if d < best:
                    best = d
            return best - r

        xs = [p[0] for p in pts]
        ys = [p[1] for p in pts]
        self.shape(sdf, (min(xs) - r, min(ys) - r, max(xs) + r, max(ys) + r), color)

    def arc(self, cx, cy, r, a0, a1, width, color, steps=48):
        """An arc of a circle from angle a0 to a1 (degrees, 0 = right, clockwise on screen), round caps."""
        pts = []
        for i in range(steps + 1):
            a = math.radians(a0 + (a1 - a0) * i / steps)
            pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
        self.polyline(pts, width, color)

    def polygon(self, points, color, erase=False, round_by=0.0):
        pts = list(points)
        n = len(pts)

        def sdf(x, y):
            best = 1e18
            inside = False
            j = n - 1
            for i in range(n):
                ax, ay = pts[j]
                bx, by = pts[i]
                dx, dy = bx - ax, by - ay
                ll = dx * dx + dy * dy or 1e-9
                t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / ll))
                ex, ey = x - ax - dx * t, y - ay - dy * t
                d = ex * ex + ey * ey
                if d < best:
                    best = d
                if (ay > y) != (by > y) and x < ax + (y - ay) * dx / (dy or 1e-9):
                    inside = not inside
                j = i
            d = math.sqrt(best)
            return (-d if inside else d) - round_by

        xs = [p[0] for p in pts]
        ys = [p[1] for p in pts]
        rb = round_by
        self.shape(sdf, (min(xs) - rb, min(ys) - rb, max(xs) + rb, max(ys) + rb), color, erase)

    def star(self, cx, cy, r_out, r_in, color, points=5, rotation=-90.0, round_by=0.0):
        pts = []
        for i in range(points * 2):
            r = r_out if i % 2 == 0 else r_in
            a = math.radians(rotation + i * 180.0 / points)
            pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
        self.polygon(pts, color, round_by=round_by)

    def ellipse(self, cx, cy, rx, ry, color, erase=False):
        # Scaled circle distance: exact enough for the soft shapes drawn here.
        k = min(rx, ry)

        def sdf(x, y):
            nx, ny = (x - cx) / rx, (y - cy) / ry
            return (math.hypot(nx, ny) - 1.0) * k

        self.shape(sdf, (cx - rx, cy - ry, cx + rx, cy + ry), color, erase)

    def soft_shadow(self, x0, y0, x1, y1, rad, spread, color):
        """A blurred drop shadow made of stacked faint rounded rectangles."""
        steps = max(1, int(spread))
        c = (color[0], color[1], color[2], color[3] / steps)
        for i in range(steps):
            e = spread - i
            self.rrect(x0 - e, y0 - e, x1 + e, y1 + e, rad + e, c)

    # --- copies ---------------------------------------------------------------------------------------------------

    def paste(self, other, ox, oy):
        for y in range(other.h):
            ty = oy + y
            if ty < 0 or ty >= self.h:
                continue
            for x in range(other.w):
                tx = ox + x
                if tx < 0 or tx >= self.w:
                    continue
                i = (y * other.w + x) * 4
                a = other.px[i + 3]
                if a > 0:
                    self.blend(tx, ty, (other.px[i], other.px[i + 1], other.px[i + 2], a), 1.0)

    def downsample(self, factor):
        """Box-filtered smaller copy (premultiplied averaging)."""
        w, h = self.w // factor, self.h // factor
        out = Canvas(w, h)
        n = float(factor * factor)
        for y in range(h):
            for x in range(w):
                r = g = b = a = 0.0
                for sy in range(factor):
                    row = ((y * factor + sy) * self.w + x * factor) * 4
                    for sx in range(factor):
                        i = row + sx * 4
                        pa = self.px[i + 3]
                        r += self.px[i] * pa
                        g += self.px[i + 1] * pa
                        b += self.px[i + 2] * pa
                        a += pa
                j = (y * w + x) * 4
                if a > 0:
                    out.px[j] = r / a
                    out.px[j + 1] = g / a
                    out.px[j + 2] = b / a
                    out.px[j + 3] = a / n
        return out

    # --- output ---------------------------------------------------------------------------------------------------

    def rgba_bytes(self):
        out = bytearray(self.w * self.h * 4)
        px = self.px
        for i in range(0, len(px), 4):
            a = px[i + 3]
            if a <= 0.0:
                continue
            out[i] = int(max(0.0, min(1.0, px[i])) * 255 + 0.5)
            out[i + 1] = int(max(0.0, min(1.0, px[i + 1])) * 255 + 0.5)
            out[i + 2] = int(max(0.0, min(1.0, px[i + 2])) * 255 + 0.5)
            out[i + 3] = int(min(1.0, a) * 255 + 0.5)
        return bytes(out)

    def save_png(self, path):
        write_png(path, self.w, self.h, self.rgba_bytes())


def write_png(path, width, height, rgba):
    stride = width * 4
    raw = bytearray()
    prev = bytes(stride)
    for y in range(height):
        row = rgba[y * stride:(y + 1) * stride]
        # "Up" filter: flat art compresses far better than unfiltered rows.
        raw.append(2)
        raw.extend(bytes((row[i] - prev[i]) & 0xFF for i in range(stride)))
        prev = row

    def chunk(kind, data):
        body = kind + data
        return struct.pack('>I', len(data)) + body + struct.pack('>I', zlib.crc32(body) & 0xFFFFFFFF)

    png = b'\x89PNG\r\n\x1a\n'
    png += chunk(b'IHDR', struct.pack('>IIBBBBB', width, height, 8, 6, 0, 0, 0))
    png += chunk(b'IDAT', zlib.compress(bytes(raw), 9))
    png += chunk(b'IEND', b'')
    with open(path, 'wb') as f:
        f.write(png)
