#!/usr/bin/env python3
"""Fails unless the PNG exists, decodes, and is not blank: it needs many distinct colours and no single colour
covering nearly everything. Standard library only."""
import struct
import sys
import zlib

from png import read_png


def main():
    path = sys.argv[1]
    try:
        width, height, bpp, rows = read_png(path)
    except (OSError, ValueError, zlib.error, struct.error) as e:
        print(f"screenshot check: {path}: {e}")
        return 1
    counts = {}
    for row in rows:
        for x in range(0, len(row), bpp):
            px = row[x:x + 3]
            counts[px] = counts.get(px, 0) + 1
    total = width * height
    top = max(counts.values())
    print(f"screenshot check: {width}x{height}, {len(counts)} colours, most common covers {100 * top / total:.1f}%")
    if len(counts) < 16 or top > 0.97 * total:
        print("screenshot check: the picture is blank or nearly one colour")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
