#!/usr/bin/env bash
# How long the window tests' two journeys (a new player's first hour; level 2 lost and retried) take
# end to end, each against the three minutes it should stay well inside: the time a player's session
# of this length takes in lock step at the game's own frame step, drawn under Xvfb. A figure of the
# machine's load as much as of the game, so it is a benchmark, not a test.
# Usage: bench/journeys.sh [runs=1]
set -euo pipefail
runs=${1:-1}
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
for ((i = 0; i < runs; i++)); do
  dotnet test tests/Ironyard.Window.Tests --filter "FullyQualifiedName~JourneyWindowTests" --logger "console;verbosity=detailed" 2>&1 |
    sed -n 's/^ *journey: \(.*\) took \([0-9.]*\) s$/\1\t\2/p' |
    awk -F'\t' '{ printf "%s: %.1f s, %.0f%% of 3 minutes\n", $1, $2, 100 * $2 / 180 }'
done
