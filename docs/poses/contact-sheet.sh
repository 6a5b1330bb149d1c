#!/usr/bin/env bash
# The pose gallery's contact sheets: runs `--scene poses` in a window under a virtual display,
# keeps one picture of each page (as the gallery logs that it shows it) and puts them side by
# side in docs/poses/contact-sheet-1.jpg and -2.jpg.
# Usage, from anywhere: docs/poses/contact-sheet.sh
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
out=$(mktemp -d)
trap 'kill "${gpid:-}" "${xpid:-}" 2>/dev/null || true; rm -rf "$out"' EXIT
for tool in Xvfb import montage; do
  command -v "$tool" >/dev/null || { apt-get install -y xvfb imagemagick libgl1-mesa-dri >/dev/null; break; }
done
cd "$root"
dotnet build -c Release src/Knockabout.Desktop >/dev/null
disp=$(( 200 + RANDOM % 500 ))
Xvfb ":$disp" -screen 0 1280x1024x24 >/dev/null 2>&1 & xpid=$!
sleep 1
DISPLAY=":$disp" dotnet run -c Release --no-build --project src/Knockabout.Desktop -- \
  --data-dir "$out/data" --scene poses > "$out/game.txt" 2>&1 & gpid=$!
# Wait for the log line that names the page count, then picture each page two seconds after it shows.
for _ in $(seq 1 300); do grep -q "on [0-9]* pages" "$out/game.txt" 2>/dev/null && break; sleep 0.1; done
pages=$(sed -n 's/.*on \([0-9]*\) pages.*/\1/p' "$out/game.txt" | head -1)
[ -n "$pages" ] || { cat "$out/game.txt"; echo "the gallery did not start"; exit 1; }
for i in $(seq 1 "$pages"); do
  for _ in $(seq 1 300); do grep -q "page $i/$pages\." "$out/game.txt" && break; sleep 0.05; done
  sleep 2
  kill -0 "$gpid" 2>/dev/null || { cat "$out/game.txt"; echo "the gallery ended early"; exit 1; }
  DISPLAY=":$disp" import -window root -crop 540x960+370+32 "$out/page-$(printf %02d "$i").png"
done
half=$(( (pages + 1) / 2 ))
mapfile -t shots < <(ls "$out"/page-*.png)
montage "${shots[@]:0:half}" -tile "${half}x1" -geometry 432x768+2+2 -background '#222' -quality 72 "$root/docs/poses/contact-sheet-1.jpg"
montage "${shots[@]:half}" -tile "${half}x1" -geometry 432x768+2+2 -background '#222' -quality 72 "$root/docs/poses/contact-sheet-2.jpg"
echo "contact sheets in docs/poses/"
