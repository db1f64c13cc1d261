#!/usr/bin/env bash
# Starts the real window many times in the ways a busy machine breaks it and checks that every start ends either
# well (0) or with the plain "no window" exit (3), never with a crash:
#   - crowd: starts under `xvfb-run -a` a few at a time (they race for display numbers and CPU);
#   - pulled: each start gets its own Xvfb, killed after a random moment (before the display check, while the
#     window opens, or while it draws);
#   - early: many starts whose Xvfb is killed in the first 0.7 s, while the window and its GL context are made;
#   - no GLX: a display without the GL extension (no context can be made).
# A server killed while the GL driver sets up GLX for the window (a few hundredths of a second) can crash Mesa's
# libGLX itself (a null reply it does not check), in about one early start in forty. The game's own process
# watches the window's process and turns that crash into the plain exit 3 ("the graphics driver crashed while
# connecting to the display"); the tally counts those lines. Any other exit, a crash above all, fails the soak.
# Usage: window-start-soak.sh [STARTS] [OUT] [EARLY]   (default 40 starts of each of the first two kinds and 200
# early ones). Release build first; SOAK_GAME=PATH soaks another build of the game.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../../.."
starts=${1:-40}
out=${2:-$(mktemp -d)}
mkdir -p "$out"
early=${3:-200}
game=${SOAK_GAME:-src/Holdout.Desktop/bin/Release/net10.0/Holdout.Desktop}
[ -x "$game" ] || { echo "soak: build the desktop project in Release first" >&2; exit 1; }

declare -A tally
bad=0
record() { # kind index code
    tally["$1 $3"]=$(( ${tally["$1 $3"]:-0} + 1 ))
    if [ "$3" -ne 0 ] && [ "$3" -ne 3 ]; then
        bad=$((bad + 1))
        echo "soak: $1 start $2 ended with code $3 (output in $out/$1-$2.out)" >&2
    fi
}

# An Xvfb of our own on a display number it picks as free (other servers on the machine keep theirs); sets xpid and
# n once it answers.
server() {
    local numfile
    numfile=$(mktemp)
    Xvfb -displayfd 9 -screen 0 1280x1024x24 -nolisten tcp "$@" 9>"$numfile" >/dev/null 2>&1 &
    xpid=$!
    for ((k = 0; k < 250; k++)); do [ -s "$numfile" ] && break; sleep 0.02; done
    n=$(head -n 1 "$numfile")
    rm -f "$numfile"
}

caught=0
crashed_while_opening() { grep -q 'graphics driver crashed' "$1" && caught=$((caught + 1)); }

# Crowd: four at a time.
for ((i = 0; i < starts; i += 4)); do
    pids=()
    for ((j = i; j < i + 4 && j < starts; j++)); do
        xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames 30 --size 540x960 --data-dir "$out/crowd-$j" \
            >"$out/crowd-$j.out" 2>&1 &
        pids+=("$!:$j")
    done
    for p in "${pids[@]}"; do wait "${p%%:*}"; record crowd "${p#*:}" $?; done
done

# Pulled: the display goes away at a random moment, in the first 0.8 s (the window opening) or the first 2 s.
for ((i = 0; i < starts; i++)); do
    server
    DISPLAY=":$n" "$game" --frames 600 --size 540x960 --data-dir "$out/pulled-$i" >"$out/pulled-$i.out" 2>&1 &
    gpid=$!
    sleep "$(awk -v r=$RANDOM -v i=$i 'BEGIN { printf "%.2f", r / 32768 * (i % 2 ? 2 : 0.8) }')"
    kill "$xpid" 2>/dev/null
    wait "$gpid"
    record pulled "$i" $?
    crashed_while_opening "$out/pulled-$i.out"
    wait "$xpid" 2>/dev/null
done

# Early: the display killed at a random moment in the first 0.7 s of the game: the display check, then the window
# made twice (with multisampling, then without on a software driver), each a GLX set-up.
for ((i = 0; i < early; i++)); do
    server
    DISPLAY=":$n" "$game" --frames 600 --size 540x960 --data-dir "$out/early-$i" >"$out/early-$i.out" 2>&1 &
    gpid=$!
    sleep "$(awk -v r=$RANDOM 'BEGIN { printf "%.3f", 0.05 + r / 32768 * 0.65 }')"
    kill "$xpid" 2>/dev/null
    wait "$gpid"
    code=$?
    record early "$i" $code
    crashed_while_opening "$out/early-$i.out"
    wait "$xpid" 2>/dev/null
done

# Its own server (xvfb-run's clean-up can fail on a busy machine and change the exit code).
server -extension GLX
DISPLAY=":$n" "$game" --frames 30 --data-dir "$out/noglx" >"$out/noglx-0.out" 2>&1
code=$?
kill "$xpid" 2>/dev/null
wait "$xpid" 2>/dev/null
record noglx 0 $code
[ $code -eq 3 ] || { bad=$((bad + 1)); echo "soak: a display without GLX should end with code 3" >&2; }

for key in $(printf '%s\n' "${!tally[@]}" | sed 's/ /:/' | sort); do echo "${key%%:*} exit ${key#*:}: ${tally[${key/:/ }]}"; done
echo "starts whose graphics driver crashed while the window opened (each ended with 3): $caught"
[ $bad -eq 0 ] || { echo "soak: $bad starts crashed or failed oddly" >&2; exit 1; }
echo "soak passed ($out)"
