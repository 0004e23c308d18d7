#!/usr/bin/env bash
# Runs the benchmarks that hold Korvo's budgets, one after the other at low priority, and prints every
# budget in one table: what was measured, the budget, the ratio and whether it holds. Exit code 1 when
# a budget is broken. The window benchmarks run under Xvfb (xvfb-run) and are left out without it.
#   bench/budgets.sh            (about ten minutes)
#   bench/budgets.sh --quick    (fewer frames and runs: about four minutes, noisier)
#   bench/budgets.sh --report   (the table again from the logs of the last run)
# The logs of the benchmarks stay in bench/out/budgets/.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
quick=0; [ "${1:-}" = "--quick" ] && quick=1
report_only=0; [ "${1:-}" = "--report" ] && report_only=1
out=bench/out/budgets
mkdir -p "$out"
frames=5000; runs=5; load=30
[ $quick = 1 ] && { frames=2000; runs=3; load=10; }

# Budgets: bytes per steady frame; the viewer's frame against the plain Raylib loop of the same level;
# start-up against a plain Raylib window and in milliseconds; peak memory above the plain window opened as
# the app opened its own; the services' p99 at 1,000 requests a second. These are the product's goals, not today's
# figures: a BROKEN row is a goal not met yet.
VIEWER_BUDGET=1.10 START_BUDGET=1.50 FIRST_FRAME_BUDGET_MS=400 MEMORY_ABOVE_BUDGET_MIB=50 P99_BUDGET_MS=100

measure() {
for p in Korvo.Bench ServicesBench ViewerBench StartupBench; do
  dotnet build "bench/$p" -c Release --nologo -v quiet >/dev/null || { echo "bench/$p does not build"; exit 2; }
done
run() { local name=$1; shift; echo "running $name ..." >&2; nice -n 10 "$@" > "$out/$name.log" 2>&1; }
run frame dotnet run -c Release --no-build --project bench/Korvo.Bench -- --frames $frames
run services-sqlite dotnet run -c Release --no-build --project bench/ServicesBench -- --load --only sqlite --seconds $load
run services-postgresql dotnet run -c Release --no-build --project bench/ServicesBench -- --load --only postgresql --seconds $load
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb=(xvfb-run -a -s "-screen 0 1920x1080x24 -noreset")
  # Single-sampled, as the app opens its window unless it starts at the highest level (and as the interface's pictures need).
  run viewer "${xvfb[@]}" dotnet run -c Release --no-build --project bench/ViewerBench -- --runs $runs --frames 30 --sizes 1280x720 --single-sample-window
  run startup "${xvfb[@]}" dotnet run -c Release --no-build --project bench/StartupBench -- --runs $runs
else
  echo "xvfb-run is missing: the viewer and start-up budgets are left out" >&2
  : > "$out/viewer.log"; : > "$out/startup.log"
fi
}
[ $report_only = 1 ] || measure

broken=0
row() { # name measured budget ratio holds
  printf '%-48s %-16s %-16s %-10s %s\n' "$1" "$2" "$3" "$4" "$5"
  [ "$5" = "holds" ] || [ "$5" = "-" ] || broken=1
}
zero_bytes() { # name value
  if [ -z "$2" ]; then row "$1" "not measured" "0 B/frame" "-" "-"; return; fi
  local holds; holds=$(awk -v v="$2" 'BEGIN { print (v + 0 == 0) ? "holds" : "BROKEN" }')
  row "$1" "$2 B/frame" "0 B/frame" "-" "$holds"
}
no_more_than_idle() { # name label-of-the-running-line: its bytes a frame against the idle scene's of the same app
  local running idle
  running=$(grep -m1 -E "^$2 " "$out/frame.log" | awk '{ print $(NF - 1) }')
  # The idle line comes just before it, measured in the same app.
  idle=$(grep -B1 -m1 -E "^$2 " "$out/frame.log" | grep -m1 '^idle main scene' | awk '{ print $(NF - 1) }')
  if [ -z "$running" ] || [ -z "$idle" ]; then row "$1" "not measured" "<= idle" "-" "-"; return; fi
  local holds; holds=$(awk -v r="$running" -v i="$idle" 'BEGIN { print (r + 0 <= i + 0) ? "holds" : "BROKEN" }')
  row "$1" "$running B/frame" "<= idle $idle" "-" "$holds"
}
at_most() { # name value unit budget
  if [ -z "$2" ]; then row "$1" "not measured" "$4$3" "-" "-"; return; fi
  local ratio holds
  ratio=$(awk -v v="$2" -v b="$4" 'BEGIN { printf "%.2f", v / b }')
  holds=$(awk -v v="$2" -v b="$4" 'BEGIN { print (v <= b) ? "holds" : "BROKEN" }')
  row "$1" "$2$3" "$4$3" "$ratio" "$holds"
}
# "main scene, idle    0.00 bytes and ..." of the offline menu (the first of the two runs).
menu() { grep -m1 "main scene, $1 " "$out/frame.log" | sed -E 's/.*, [a-z ]+ +([0-9.]+) bytes.*/\1/'; }
median() { sed -E 's#[0-9.]+ */ *([0-9.]+) */ *[0-9.]+#\1#'; }

echo
echo "Budgets ($(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) processors, load average $(cut -d' ' -f1 /proc/loadavg))"
printf '%-48s %-16s %-16s %-10s %s\n' "budget" "measured" "budget" "of budget" "verdict"
zero_bytes "idle menu, bytes per frame" "$(menu idle)"
zero_bytes "a move playing, bytes per frame" "$(menu 'a move playing')"
zero_bytes "the list scrolling, bytes per frame" "$(menu 'the list scrolling')"
# The workout and the combo caller run in an app of their own: what they allocate beyond its idle frame.
no_more_than_idle "a workout running, bytes per frame" "workout running"
no_more_than_idle "the combo caller in a round, bytes per frame" "combo round"
# A viewer row's sixth min / median / max is "scene ÷ plain": the engine with its interface (its still parts drawn from
# cached pictures) against Raylib drawing the same 3D and the same recorded interface; the eighth is "3D ÷ plain 3D",
# followed by the frames per second and the bytes per frame.
while IFS= read -r line; do
  level=$(echo "$line" | cut -c1-22 | sed 's/ *$//')
  ratio=$(echo "$line" | awk '{ for (i = 1; i <= NF; i++) if ($i ~ /^[0-9.]+\/[0-9.]+\/[0-9.]+$/) { n++; if (n == 6) { split($i, r, "/"); print r[2] } } }')
  bytes=$(echo "$line" | awk '{ for (i = 1; i <= NF; i++) if ($i ~ /^[0-9.]+\/[0-9.]+\/[0-9.]+$/) { n++; if (n == 8) at = i } print $(at + 2) }')
  at_most "viewer / plain loop, $level (median)" "$ratio" " x" "$VIEWER_BUDGET"
  zero_bytes "viewer, $level, bytes per frame" "$bytes"
done < <(grep -E '^(Very Low|Low|Medium|High|Very High|Ultra) ' "$out/viewer.log" | head -6)
grep -qE '^(Very Low|Low|Medium|High|Very High|Ultra) ' "$out/viewer.log" || at_most "viewer / plain loop" "" " x" "$VIEWER_BUDGET"
first=$(grep -m1 'process start to first frame' "$out/startup.log" | grep -oE '[0-9.]+ / [0-9.]+ / [0-9.]+ *$' | median)
# The Korvo column is the third min / median / max of the line.
first_ms=$(grep -m1 'process start to first frame' "$out/startup.log" | grep -oE '[0-9.]+ / [0-9.]+ / [0-9.]+' | sed -n 3p | median)
# Against the plain window opened as the app opened its own (the line says which).
memory=$(grep -m1 'peak memory above the plain window' "$out/startup.log" | grep -oE '[0-9.]+ / [0-9.]+ / [0-9.]+' | head -1 | median)
at_most "start to first frame / plain window (median)" "$(echo "$first" | tr -d ' ')" " x" "$START_BUDGET"
at_most "start to first frame (median)" "$(echo "$first_ms" | tr -d ' ')" " ms" "$FIRST_FRAME_BUDGET_MS"
at_most "peak memory above the plain window (median)" "$(echo "$memory" | tr -d ' ')" " MiB" "$MEMORY_ABOVE_BUDGET_MIB"
# "    all    59,000 requests   p50 1.02 ms   p99 9.80 ms" of the steady run, after its warm-up.
for db in sqlite postgresql; do
  p99=$(grep -m1 -E '^ +all +[0-9,]+ requests' "$out/services-$db.log" 2>/dev/null | sed -E 's/.*p99 +([0-9.]+) ms.*/\1/')
  at_most "services p99 at 1,000 requests/s ($db)" "$p99" " ms" "$P99_BUDGET_MS"
done
echo
echo "logs: $out/"
exit $broken
