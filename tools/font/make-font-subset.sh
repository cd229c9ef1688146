#!/usr/bin/env bash
# Makes the game's shipped font: the Simplified Chinese face of Noto Sans CJK cut down to Latin,
# Latin-1, general punctuation, CJK punctuation, full-width forms, the GB2312 symbol rows, the
# GB2312 level-1 hanzi (the 3,755 common characters) and every character that appears in the game's
# text content. Writes content/fonts/NotoSansSC-Subset.otf and the licence beside it.
#
# Needs Debian's fonttools and fonts-noto-cjk (installed here when run as root).
set -euo pipefail
cd "$(dirname "$0")/../.."

src_ttc=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
copyright=/usr/share/doc/fonts-noto-cjk/copyright
out_dir=content/fonts
out="$out_dir/NotoSansSC-Subset.otf"
py=/usr/bin/python3   # the system interpreter, which has Debian's fontTools

if [ ! -f "$src_ttc" ] || ! command -v pyftsubset >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonttools fonts-noto-cjk >/dev/null
  else
    echo "needs the Debian packages fonttools and fonts-noto-cjk" >&2
    exit 1
  fi
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The collection holds several faces; pick the one whose family is the Simplified Chinese sans.
face=$("$py" - "$src_ttc" <<'PY'
import sys
from fontTools.ttLib import TTCollection
faces = TTCollection(sys.argv[1], lazy=True).fonts
for i, f in enumerate(faces):
    if f["name"].getDebugName(1) == "Noto Sans CJK SC":
        print(i)
        break
else:
    sys.exit("no Noto Sans CJK SC face in " + sys.argv[1])
PY
)

"$py" - "$work/chars.txt" <<'PY'
import os, sys
chars = set()
def span(a, b):
    chars.update(chr(c) for c in range(a, b + 1))
span(0x20, 0x7E)      # Basic Latin
span(0xA0, 0xFF)      # Latin-1 supplement
span(0x2000, 0x206F)  # General punctuation
span(0x3000, 0x303F)  # CJK symbols and punctuation
span(0xFF00, 0xFFEF)  # Half-width and full-width forms
span(0x2190, 0x2199)  # arrows
span(0x2460, 0x2473)  # circled numbers
# GB2312: rows 1-9 are symbols, rows 16-55 the level-1 hanzi.
for row in list(range(1, 10)) + list(range(16, 56)):
    for cell in range(1, 95):
        try:
            chars.add(bytes([0xA0 + row, 0xA0 + cell]).decode("gb2312"))
        except UnicodeDecodeError:
            pass
# Whatever the game's own text content uses, so names outside the common set still draw.
for root, _, files in os.walk("content"):
    for name in files:
        if name.rsplit(".", 1)[-1].lower() in ("csv", "json", "txt", "md"):
            try:
                with open(os.path.join(root, name), encoding="utf-8") as f:
                    chars.update(ch for ch in f.read() if ord(ch) >= 0x20)
            except (UnicodeDecodeError, OSError):
                pass
chars = sorted(c for c in chars if c.isprintable() or c == "\u3000")
with open(sys.argv[1], "w", encoding="utf-8") as f:
    f.write("".join(chars))
print(f"{len(chars)} characters", file=sys.stderr)
PY

mkdir -p "$out_dir"
pyftsubset "$src_ttc" --font-number="$face" \
  --text-file="$work/chars.txt" \
  --layout-features='kern,liga,locl,ccmp,palt,halt' \
  --name-IDs='*' --name-languages='*' \
  --notdef-outline --drop-tables+=DSIG \
  --output-file="$work/subset.otf"
mv "$work/subset.otf" "$out"

# The licence text, as the Debian package carries it.
"$py" - "$copyright" "$out_dir/OFL.txt" "$out" <<'PY'
import sys
lines = open(sys.argv[1], encoding="utf-8").read().split("\n")
out, on = [], False
for i, line in enumerate(lines):
    if line.startswith("License: SIL-1.1") and not on and i + 1 < len(lines) and lines[i + 1].startswith(" "):
        on = True
        continue
    if on:
        if not line.startswith(" "):
            break
        body = line[1:]
        out.append("" if body == "." else body)
if not out:
    sys.exit("licence text not found in " + sys.argv[1])
from fontTools.ttLib import TTFont
notice = TTFont(sys.argv[3])["name"].getDebugName(0) or ""
header = ["Noto Sans CJK SC, cut down to the characters this game uses (content/fonts/NotoSansSC-Subset.otf).",
          "Font copyright notice: " + notice,
          "Debian's record of the upstream copyright: 2010-2012, Google Corporation.",
          "", "This Font Software is licensed under the SIL Open Font License, Version 1.1.", ""]
with open(sys.argv[2], "w", encoding="utf-8") as f:
    f.write("\n".join(header + out).rstrip() + "\n")
PY

ls -l "$out" "$out_dir/OFL.txt"
