#!/usr/bin/env bash
# A contact sheet of the levels: one picture of each, taken in a real window under a virtual
# display at the first stage, labelled with its name and put together in a grid.
#
# Usage (from anywhere in the project):
#   tools/contact-sheet.sh [-o SHEET.png] [-c COLUMNS] [-s SECONDS] [-w WIDTH] [LEVEL ...]
# Without LEVEL names every level file of data/levels/ is taken, in name order. SECONDS (default 4)
# is how long each level runs before its picture; WIDTH (default 180) the width of one picture on
# the sheet. The pictures of the levels stay in a folder beside the sheet (SHEET without .png).
# Needs Xvfb and ImageMagick; they are installed with apt-get when missing (as root).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
sheet="$root/docs/levels/contact-sheet.png" columns=6 seconds=4 width=180
while getopts "o:c:s:w:" opt; do
  case $opt in
    o) sheet=$OPTARG ;;
    c) columns=$OPTARG ;;
    s) seconds=$OPTARG ;;
    w) width=$OPTARG ;;
    *) sed -n '2,11p' "$0"; exit 2 ;;
  esac
done
shift $((OPTIND - 1))

need=()
command -v xvfb-run >/dev/null || need+=(xvfb)
command -v montage >/dev/null || need+=(imagemagick)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/x86_64-linux-gnu/dri/llvmpipe_dri.so ] || need+=(libgl1-mesa-dri)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]}"
  apt-get update -qq && apt-get install -y -qq "${need[@]}" >/dev/null
fi

if [ $# -gt 0 ]; then
  levels=("$@")
else
  mapfile -t levels < <(ls "$root/data/levels" | sed -n 's/\.json$//p' | sort)
fi

dotnet build -c Release -v q "$root/src/Knockabout.Desktop" >/dev/null
game="$root/src/Knockabout.Desktop/bin/Release/net10.0/Knockabout"
shots="${sheet%.png}"
mkdir -p "$shots"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

pictures=()
for level in "${levels[@]}"; do
  echo "shooting $level"
  # A fresh saves' folder each time, past the first levels so no tutorial hint covers the scene.
  rm -rf "$work/data"; mkdir -p "$work/data"
  printf '{"version":1,"values":{"levelsPlayed":{"type":"int","value":2},"isFirstLaunch":{"type":"int","value":0},"gdpr_consent":{"type":"int","value":1}}}' >"$work/data/prefs.json"
  if xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --level "$level" --quick-start --offline \
       --seconds "$seconds" --data-dir "$work/data" --screenshot "$shots/$level.png" >"$work/$level.txt" 2>&1; then
    pictures+=(-label "$level" "$shots/$level.png")
  else
    echo "  $level did not run:"; tail -n 3 "$work/$level.txt" | sed 's/^/    /'
  fi
done

[ ${#pictures[@]} -gt 0 ] || { echo "no pictures"; exit 1; }
mkdir -p "$(dirname "$sheet")"
montage "${pictures[@]}" -tile "${columns}x" -geometry "${width}x+4+4" -pointsize 12 -background '#202020' -fill white "$work/sheet.png"
# A palette of 128 colours keeps a sheet of many levels small.
convert "$work/sheet.png" -colors 128 -strip "PNG8:$sheet"
echo "contact sheet: $sheet ($(du -h "$sheet" | cut -f1))"
