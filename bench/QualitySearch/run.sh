#!/usr/bin/env bash
# The first start's quality search as a new user meets it: a Release build in a real window under Xvfb
# (software GL here), a fresh data folder with the log switched on, the app left alone on its main scene
# until the search settles. Prints every measurement and the setting it settled on, once per window size.
#
#   bench/QualitySearch/run.sh                    1280x720 and 1920x1080, one run each
#   RUNS=3 bench/QualitySearch/run.sh 1920x1080
set -u
root=$(git rev-parse --show-toplevel 2>/dev/null) || { echo "run it inside the project's checkout"; exit 2; }
cd "$root" || exit 2
command -v xvfb-run >/dev/null 2>&1 || { echo "xvfb-run is missing (apt-get install xvfb xauth)"; exit 2; }
dotnet build src/Korvo -c Release -nologo -v q >/dev/null 2>&1 || { echo "build failed"; exit 1; }
bin="$root/src/Korvo/bin/Release/net10.0/Korvo.dll"
sizes=("$@"); [ ${#sizes[@]} -gt 0 ] || sizes=(1280x720 1920x1080)
runs=${RUNS:-1}
work=$(mktemp -d -t quality-search.XXXXXX)
printf 'skip-splash\nwait 2\nuntil QualityScaler gone 600\nquit\n' > "$work/walk.txt"
echo "machine: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
for size in "${sizes[@]}"; do
  for run in $(seq 1 "$runs"); do
    data="$work/$size-$run"; mkdir -p "$data"; touch "$data/log_enabled"
    start=$(date +%s)
    (cd "$work" && timeout 900 xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$bin" --data-dir "$data" --window-size "$size" \
      --script "$work/walk.txt" >"$data/run.out" 2>&1)
    rc=$?
    echo "== $size, run $run: exit $rc after $(( $(date +%s) - start )) s"
    grep -h '^\[Performance\]' "$data/run.out" | sed 's/^\[Performance\] /   /'
  done
done
rm -rf "$work"
