#!/bin/sh
# Cuts the Japanese, Korean and Chinese font down to the characters of the word tables.
# Needs the Debian packages fonts-wqy-microhei and python3-fonttools.
set -e
cd "$(dirname "$0")/../data"
SOURCE=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
/usr/bin/python3 - <<'PY'
chars = set()
for name in ["Japanese", "Korean", "ChineseSimplified"]:
    chars |= set(open(f"language/text/{name}.txt", encoding="utf-8").read())
cps = {ord(c) for c in chars if ord(c) >= 32}
cps |= set(range(32, 127)) | set(range(160, 384)) | set(range(0x400, 0x460))
cps |= {0x20AC, 0x2713, 0x2714, 0x2715, 0x2026, 0x2022, 0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D,
        0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606, 0x2764, 0x221E,
        0x2264, 0x2265, 0x3000, 0x3001, 0x3002, 0xFF01, 0xFF08, 0xFF09, 0xFF0C, 0xFF1A, 0xFF1F}
open("/tmp/glintwhistle-cjk-unicodes.txt", "w").write(",".join("U+%04X" % c for c in sorted(cps)))
PY
/usr/bin/python3 -m fontTools.subset "$SOURCE" --font-number=0 --unicodes-file=/tmp/glintwhistle-cjk-unicodes.txt \
  --output-file=fonts/WenQuanYiMicroHei-Subset.ttf --no-hinting --layout-features=''
ls -l fonts/WenQuanYiMicroHei-Subset.ttf
