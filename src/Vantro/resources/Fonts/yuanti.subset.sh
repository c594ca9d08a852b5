#!/usr/bin/env bash
# Rebuilds yuanti.ttf: Droid Sans Fallback (Debian fonts-droid-fallback) cut down to Latin, CJK punctuation,
# the 3755 common characters of GB2312 level 1 and every Han character found in the text table.
# Needs python3-fonttools. Run from the repository root.
set -euo pipefail
src=/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf
out=src/Vantro/resources/Fonts/yuanti.ttf
chars=$(mktemp)
/usr/bin/python3 - "$chars" <<'PY'
import sys, pathlib
chars = set()
for hi in range(0xB0, 0xD8):
    for lo in range(0xA1, 0xFF):
        try:
            chars.add(bytes([hi, lo]).decode("gb2312"))
        except UnicodeDecodeError:
            pass
for p in pathlib.Path("src/Vantro/resources/Data").glob("*.json"):
    for ch in p.read_text(encoding="utf-8"):
        if ord(ch) >= 0x2E80:
            chars.add(ch)
pathlib.Path(sys.argv[1]).write_text("".join(sorted(chars)), encoding="utf-8")
PY
/usr/bin/python3 -m fontTools.subset "$src" --output-file="$out" --text-file="$chars" \
  --unicodes="U+0020-007E,U+00A0-00FF,U+2000-206F,U+3000-303F,U+FF00-FFEF" \
  --layout-features='*' --no-hinting --desubroutinize
rm -f "$chars"
ls -l "$out"
