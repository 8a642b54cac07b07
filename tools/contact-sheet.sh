#!/usr/bin/env bash
# Photographs the question page of every level in the real window and lays the 99 pictures out
# as docs/puzzles-contact-sheet.png. Needs Xvfb, xdotool, ImageMagick and python3.
# Usage: tools/contact-sheet.sh [first-level] [last-level]
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-99}
work=$(mktemp -d)
display=${DISPLAY_FOR_SHEET:-:97}
# Taller than the window by the room the game leaves for a title bar, so the window opens at full
# 1280 x 720 and the page is photographed at its own size.
Xvfb "$display" -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
dotnet build src/Cindrel.Desktop -c Release -v q >/dev/null
game=src/Cindrel.Desktop/bin/Release/net10.0/Cindrel.dll
mkdir -p "$work/levels" docs/levels
# One level of each kind is kept beside the sheet.
keep=" 01 02 05 06 09 11 12 14 15 16 20 21 23 24 26 38 80 "
for n in $(seq "$first" "$last"); do
  data="$work/data$n"
  mkdir -p "$data"
  python3 - "$data/cindrel.db" "$n" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID")
rows = [("UnlockedLevel", int(sys.argv[2])), ("isSoundOn", 0), ("isMusicOn", 0), ("isRated", 0), ("isLoved", 0)]
for i in range(1, 100):
    rows += [(f"HintUsed{i}", 0), (f"Attempt{i}", 0), (f"timeTaken{i}", 0)]
db.executemany("INSERT INTO kv VALUES (?, ?)", rows)
db.commit()
PY
  DISPLAY=$display dotnet "$game" --data-dir "$data" --offline >/dev/null 2>&1 &
  pid=$!
  for _ in $(seq 1 100); do grep -q "First frame shown" "$data/logs/cindrel.log" 2>/dev/null && break; sleep 0.1; done
  window=$(DISPLAY=$display xdotool search --pid $pid | tail -1)
  # The Play button, then time for the question to fade in.
  DISPLAY=$display xdotool mousemove --window "$window" 1045 398 sleep 0.1 mousedown 1 sleep 0.12 mouseup 1
  sleep 2.2
  DISPLAY=$display import -window "$window" "$work/full$n.png"
  kill $pid; wait $pid 2>/dev/null || true
  shot="$work/levels/level$(printf %02d "$n").png"
  convert "$work/full$n.png" -crop 600x545+640+40 +repage "$shot"
  case "$keep" in *" $(printf %02d "$n") "*) convert "$shot" -colors 96 "PNG8:docs/levels/$(basename "$shot")" ;; esac
done
if [ "$first" = 1 ] && [ "$last" = 99 ]; then
  montage "$work"/levels/level*.png -tile 9x11 -geometry 240x218+3+3 -background '#5a3a28' "$work/sheet.png"
  convert "$work/sheet.png" -colors 128 PNG8:docs/puzzles-contact-sheet.png
fi
