#!/usr/bin/env bash
# Makes the before/after pictures of this folder: the bot plays headless to a moment, the run is
# recorded and replayed in a window under Xvfb (so both builds show the same frame of the same
# seed), and the two pictures are put side by side.
# Usage, from the project's root, after a Release build of this checkout and of the one to
# compare with (BEFORE is that checkout's root):
#   docs/feel/make.sh BEFORE
# Needs xvfb and imagemagick (apt-get install -y xvfb imagemagick libgl1-mesa-dri).
set -euo pipefail
before=$(cd "$1" && pwd)
after=$(pwd)
out=$after/docs/feel
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

shot() { # ROOT NAME SECONDS [flags…]
    local bin=$1/src/Knockabout.Desktop/bin/Release/net10.0/Knockabout name=$2 seconds=$3
    shift 3
    "$bin" --headless --quick-start --seconds "$seconds" --record "$work/$name.rec" --data-dir "$work/$name.rec.d" "$@" >/dev/null
    xvfb-run -a -s "-screen 0 1280x1024x24" "$bin" --replay "$work/$name.rec" --screenshot "$work/$name.png" --data-dir "$work/$name.d" >/dev/null
}

for side in before after; do
    root=$before
    [ "$side" = after ] && root=$after
    shot "$root" "throw-$side" 9 --autoplay --seed 1
    shot "$root" "stop-$side" 1.6 --autoplay --seed 1
    xvfb-run -a -s "-screen 0 1280x1024x24" "$root/src/Knockabout.Desktop/bin/Release/net10.0/Knockabout" \
        --scene showcase --seconds 2 --screenshot "$work/showcase-$side.png" --data-dir "$work/showcase-$side.d" >/dev/null
done

small() { # OUT convert-arguments…
    local to=$1
    shift
    convert "$@" +dither -colors 256 -define png:compression-level=9 "$to"
}
small "$out/throw-before-after.png" "$work/throw-before.png" "$work/throw-after.png" +append -resize 60%
convert "$work/stop-before.png" -crop 400x380+90+400 +repage "$work/stop-b.png"
convert "$work/stop-after.png" -crop 400x380+90+400 +repage "$work/stop-a.png"
small "$out/stop-before-after.png" "$work/stop-b.png" "$work/stop-a.png" +append
small "$out/showcase-before-after.png" "$work/showcase-before.png" "$work/showcase-after.png" +append -crop 1080x560+0+200 +repage -resize 70%
ls -l "$out"/*.png
