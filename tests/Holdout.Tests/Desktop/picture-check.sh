#!/usr/bin/env bash
# Draws the demo scene in a real window under Xvfb and checks the picture for what the unit tests cannot see: that
# the GPU path keeps left and right and near and far the right way round. The demo's camera looks along +Z with a
# red box standing on +X (it must show in the right half) and a blue box far ahead on +Z (upper half of the window).
# Needs xvfb-run and ImageMagick; run from anywhere after a Release build.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../../.."
out=${1:-$(mktemp -d)}
mkdir -p "$out"
shot="$out/demo.png"

# Exit code 3 is a window that could not be opened or kept (a display failing for a moment): tried up to 3 times.
for try in 1 2 3; do
    code=0
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project src/Holdout.Desktop -c Release --no-build -- \
        --scene Demo --fixed-step --frames 60 --size 540x960 --data-dir "$out/data" --screenshot "$shot" >"$out/desktop.out" 2>&1 \
        || code=$?
    [ $code -eq 3 ] && [ $try -lt 3 ] || break
    echo "picture check: no window (exit code 3); trying again ($((try + 1)) of 3)"
    sleep 2
done
[ $code -eq 0 ] || { tail -n 20 "$out/desktop.out" >&2; echo "picture check: the window run failed (exit code $code)" >&2; exit 1; }

# Pixels of a colour family in a region (WxH+X+Y).
count() { convert "$shot" -crop "$1" +repage -fx "$2" -format '%[fx:round(mean*w*h)]' info:; }
red='(r>0.6 && g<0.45 && b<0.4) ? 1 : 0'
blue='(b>0.6 && r<0.4 && g<0.6) ? 1 : 0'

red_left=$(count 270x960+0+0 "$red")
red_right=$(count 270x960+270+0 "$red")
blue_top=$(count 540x400+0+0 "$blue")
echo "red pixels left $red_left, right $red_right; blue pixels in the top part $blue_top ($shot)"
[ "$red_right" -gt 1500 ] && [ "$red_right" -gt $((red_left * 4)) ] || { echo "picture check: the +X box is not on the right" >&2; exit 1; }
[ "$blue_top" -gt 1500 ] || { echo "picture check: the +Z box is not ahead of the camera" >&2; exit 1; }
echo "picture check passed"
