#!/usr/bin/env bash
# Pictures of how the characters look, made in a real window under a virtual display.
# Usage (from the project's root, after `dotnet build -c Release src/Knockabout.Desktop`):
#   docs/look/shoot.sh [OUTDIR]        (default: docs/look)
# people.png: every character template from a level's camera height, each with another face;
# faces.png: the front rows up close, to judge the faces and clothes;
# level.png: two moments of the shipped levels as the bot plays them from a quick start.
# Needs xvfb-run and imagemagick (apt-get install -y xvfb imagemagick libgl1-mesa-dri).
set -eu
out=${1:-docs/look}
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
game() { dotnet run -c Release --no-build --project src/Knockabout.Desktop -- "$@" > "$tmp/game.txt" 2>&1 || { cat "$tmp/game.txt"; exit 1; }; }
window() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --no-build --project src/Knockabout.Desktop -- "$@" > "$tmp/game.txt" 2>&1 || { cat "$tmp/game.txt"; exit 1; }; }

# 3.2 s in, the people have settled and show the expressions of the second step.
window --data-dir "$tmp/people" --scene people --seconds 3.2 --screenshot "$tmp/people.png"
convert "$tmp/people.png" -crop 540x520+0+220 +repage -colors 200 "$out/people.png"
convert "$tmp/people.png" -crop 540x300+0+340 +repage -resize 150% -colors 200 "$out/faces.png"

# A level seen at the same moment every time: the bot's play is recorded headless (fixed frame
# times), then replayed in the window, whose last frame is kept. At 4 s the bot is in the bus
# stop's second stage, at 13.5 s on the beach as the next level comes in.
for at in 4 13.5; do
  game --headless --data-dir "$tmp/rec$at" --quick-start --offline --seed 1 --autoplay --seconds "$at" --record "$tmp/rec$at.txt"
  window --data-dir "$tmp/rec$at" --replay "$tmp/rec$at.txt" --screenshot "$tmp/level$at.png"
done
convert "$tmp/level4.png" "$tmp/level13.5.png" -resize 50% +append -colors 200 "$out/level.png"
ls -l "$out"/*.png
