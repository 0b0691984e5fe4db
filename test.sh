#!/usr/bin/env bash
# Builds the game and runs every test suite; the window tests run under a virtual display.
set -uo pipefail
cd "$(dirname "$0")"

bash tools/install-deps.sh || { echo "could not install the test dependencies"; exit 1; }

dotnet build Idle.slnx -nologo -v quiet -p:TreatWarningsAsErrors=true || { echo "0 passed, 1 failed"; exit 1; }

passed=0
failed=0
status=0
log=$(mktemp)

run_suite() {
    "$@" 2>&1 | tee "$log"
    local rc=${PIPESTATUS[0]}
    local p f
    p=$(grep -oE 'Passed: +[0-9]+' "$log" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
    f=$(grep -oE 'Failed: +[0-9]+' "$log" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
    passed=$((passed + p))
    failed=$((failed + f))
    if [ "$rc" -ne 0 ] && ! grep -q "No test is available" "$log"; then
        status=1
        [ "$f" -eq 0 ] && failed=$((failed + 1))
    fi
}

for suite in tests/Engine.Tests tests/Game.Tests tests/Tools.Tests; do
    run_suite dotnet test "$suite" --no-build -nologo
done

if [ -n "${DISPLAY:-}" ]; then
    run_suite dotnet test tests/Desktop.Tests --no-build -nologo
else
    run_suite xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Desktop.Tests --no-build -nologo
fi

rm -f "$log"
echo "$passed passed, $failed failed"
exit $status
