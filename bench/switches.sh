#!/usr/bin/env bash
# The scene switches of the real game, uncapped in a 540 x 960 window: from the board into level 20
# (the heaviest) and back, twice, on the bench's full board (16 guns, levels up to 19 done), no ads.
# Prints, for every scene the game ran, its frames, its take-over frame (the one that builds it) and
# its longest frame; the loading scene ("Splash") is the wait before each switch. Each run is a
# fresh process; the first switch into a level is the one the player waits for most.
# Usage: bench/switches.sh [runs=3]   (build Release first)
set -euo pipefail
runs=${1:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
dll="$root/src/Ironyard/bin/Release/net10.0/Ironyard.dll"
bench="$root/bench/Ironyard.Bench/bin/Release/net10.0/Ironyard.Bench.dll"
[ -f "$dll" ] && [ -f "$bench" ] || { echo "build first: dotnet build Ironyard.slnx -c Release" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cat > "$work/script" <<'LINES'
5 tap @PlayButton
10 tap @StartButton
15 tap @PauseButton
16 tap @HomeButton
21 tap @PlayButton
26 tap @StartButton
31 tap @PauseButton
32 tap @HomeButton
37 quit
LINES
for ((i = 0; i < runs; i++)); do
  dotnet "$bench" game seed "$work/profile" >/dev/null
  echo "run $((i + 1)) (load $(cut -d' ' -f1-3 /proc/loadavg)):"
  IRONYARD_UNCAPPED=1 IRONYARD_SWITCH_TIMING=1 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$dll" --profile "$work/profile" --ads nofill --script "$work/script" 2>&1 >/dev/null | grep '^switch:' || true
done
