#!/usr/bin/env bash
# The whole game's figures in one go: start-up on a profile past its first launch, frame time in an
# uncapped 540 x 960 window (a bare raylib loop, the full board idle and dragged, level 20's busiest
# wave, all in one process each run), the game's logic headless, and memory across scene switches and
# a long headless run. Frame and logic runs repeat; the last lines give, per scene, the median over
# the runs of each run's median, p95 and worst.
# Usage: bench/whole-game.sh [runs=3] [startup runs=20]   (build Release first)
set -euo pipefail
runs=${1:-3}
startups=${2:-20}
root=$(cd "$(dirname "$0")/.." && pwd)
bench="$root/bench/Ironyard.Bench/bin/Release/net10.0/Ironyard.Bench.dll"
[ -f "$bench" ] || { echo "build first: dotnet build Ironyard.slnx -c Release" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

"$root/bench/whole-game-startup.sh" "$startups"
for ((i = 0; i < runs; i++)); do
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$bench" game frames 2>/dev/null | tee -a "$work/figures"
  dotnet "$bench" game logic | tee -a "$work/figures"
done
dotnet "$bench" game memory --headless --minutes 30
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$bench" game memory 2>/dev/null

echo "medians over $runs runs (frame time; logic alone in brackets):"
sed -n 's/^\([a-z-]*\): .* frames: median \([0-9.]*\) ms, p95 \([0-9.]*\) ms, worst \([0-9.]*\) ms (game logic alone: median \([0-9.]*\) ms.*/\1 \2 \3 \4 \5/p' "$work/figures" |
  sort -k1,1 -s | awk '
    function med(a, n,   i, j, t) { for (i = 2; i <= n; i++) for (j = i; j > 1 && a[j-1] > a[j]; j--) { t = a[j]; a[j] = a[j-1]; a[j-1] = t } return a[int((n + 1) / 2)] }
    function flush() { if (name != "") printf "%s: median %.2f ms, p95 %.2f ms, worst %.2f ms (logic median %.3f ms), %d runs\n", name, med(m, n), med(p, n), med(w, n), med(l, n), n }
    $1 != name { flush(); name = $1; n = 0 }
    { n++; m[n] = $2; p[n] = $3; w[n] = $4; l[n] = $5 }
    END { flush() }'
