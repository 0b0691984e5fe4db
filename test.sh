#!/usr/bin/env bash
# Builds the game and runs every test suite, side by side: game state lives in process-wide statics, so inside one
# test process the tests run one at a time, and the suites (the long ones cut into shards) run as separate processes
# at once. The window tests run on virtual displays of their own.
#   ./test.sh           everything (what CI runs)
#   ./test.sh --quick   the inner loop: the headless suites without the long soaks, no window tests
set -uo pipefail
cd "$(dirname "$0")"

quick=0
case "${1:-}" in
    "") ;;
    --quick) quick=1 ;;
    *) echo "usage: ./test.sh [--quick]" >&2; exit 2 ;;
esac

bash tools/install-deps.sh || { echo "could not install the test dependencies"; exit 1; }

dotnet build Idle.slnx -nologo -v quiet -p:TreatWarningsAsErrors=true || { echo "0 passed, 1 failed"; exit 1; }

logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
names=()

# shard NAME COMMAND...: starts one test process in the background, its output kept for the summary
shard() {
    local name=$1
    shift
    names+=("$name")
    ( "$@" >"$logs/$name.log" 2>&1; echo $? >"$logs/$name.rc" ) &
}

# the played worlds: the soaks take a third of the game suite's time and get a process each
played="FullyQualifiedName~Game.Tests.Workers.|FullyQualifiedName~Game.Tests.Play."
not_soaks="FullyQualifiedName!~Game.Tests.Play.MapleEconomyTests&FullyQualifiedName!~Game.Tests.Workers.SteadyWorldTests"
# window test classes by shard: the real program's starts (which take the keyboard focus) and the mouse walks, and the rest
window_own="FullyQualifiedName~Desktop.Tests.CrashSafetyTests|FullyQualifiedName~Desktop.Tests.ProgramTests|FullyQualifiedName~Desktop.Tests.MaplePlayWindowTests|FullyQualifiedName~Desktop.Tests.PlayerJoystickWindowTests"
window_rest="FullyQualifiedName!~Desktop.Tests.CrashSafetyTests&FullyQualifiedName!~Desktop.Tests.ProgramTests&FullyQualifiedName!~Desktop.Tests.MaplePlayWindowTests&FullyQualifiedName!~Desktop.Tests.PlayerJoystickWindowTests"

started=$(date +%s)
shard engine dotnet test tests/Engine.Tests --no-build -nologo
shard tools dotnet test tests/Tools.Tests --no-build -nologo
shard game-played dotnet test tests/Game.Tests --no-build -nologo --filter "($played)&$not_soaks"
shard game-rest dotnet test tests/Game.Tests --no-build -nologo --filter "FullyQualifiedName!~Game.Tests.Workers.&FullyQualifiedName!~Game.Tests.Play."
if [ "$quick" -eq 0 ]; then
    shard game-economy dotnet test tests/Game.Tests --no-build -nologo --filter "FullyQualifiedName~Game.Tests.Play.MapleEconomyTests"
    shard game-steady dotnet test tests/Game.Tests --no-build -nologo --filter "FullyQualifiedName~Game.Tests.Workers.SteadyWorldTests"
    if command -v Xvfb >/dev/null 2>&1; then
        # a virtual display each, so no shard's input or focus reaches another's window
        shard window-input bash tools/with-display.sh dotnet test tests/Desktop.Tests --no-build -nologo --filter "$window_own"
        shard window bash tools/with-display.sh dotnet test tests/Desktop.Tests --no-build -nologo --filter "$window_rest"
    else
        shard window dotnet test tests/Desktop.Tests --no-build -nologo
    fi
fi
wait

passed=0
failed=0
status=0
for name in "${names[@]}"; do
    log="$logs/$name.log"
    echo "=== $name"
    cat "$log"
    rc=$(cat "$logs/$name.rc" 2>/dev/null || echo 1)
    p=$(grep -oE 'Passed: +[0-9]+' "$log" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
    f=$(grep -oE 'Failed: +[0-9]+' "$log" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
    passed=$((passed + p))
    failed=$((failed + f))
    if [ "$rc" -ne 0 ] && ! grep -q "No test is available" "$log"; then
        status=1
        [ "$f" -eq 0 ] && failed=$((failed + 1))
    fi
done

echo "tests took $(( $(date +%s) - started )) s"
echo "$passed passed, $failed failed"
exit $status
