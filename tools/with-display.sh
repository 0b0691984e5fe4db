#!/usr/bin/env bash
# Runs a command on a virtual display of its own: Xvfb picks a free display number itself (-displayfd), so any
# number of these can start at once beside each other and beside other users' displays.
#   tools/with-display.sh dotnet test tests/Desktop.Tests --no-build
set -uo pipefail

fifo=$(mktemp -u)
mkfifo "$fifo"
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$fifo" 2>/dev/null &
server=$!
trap 'kill "$server" 2>/dev/null; wait "$server" 2>/dev/null; rm -f "$fifo"' EXIT
if ! read -r -t 60 number <"$fifo"; then
    echo "with-display: Xvfb did not start" >&2
    exit 1
fi
# software OpenGL takes a thread per core by default; a few each keep side-by-side windows from starving each other
LP_NUM_THREADS="${LP_NUM_THREADS:-4}" DISPLAY=":$number" "$@"
