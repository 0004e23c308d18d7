#!/usr/bin/env bash
# Fuzzes every reader for SECONDS each (default 600), two at a time at low priority, from the kept corpus
# under tests/fuzz-corpus; the corpus is then replaced by the smallest inputs that reach every edge seen.
#   bench/Fuzz/fuzz.sh [SECONDS] [TARGET...]
# Logs go to bench/Fuzz/out/, failing inputs to bench/Fuzz/out/findings/.
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-600}
shift || true
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build bench/Fuzz -c Release --nologo -v quiet
build=bench/Fuzz/bin/Release/net10.0
run=bench/Fuzz/bin/instrumented
rm -rf "$run" && cp -r "$build" "$run"
# The release build compiles the services ahead to native code, which cannot be instrumented: take their IL.
cp src/Korvo.Services/obj/Release/net10.0/Korvo.Services.dll "$run/"
dotnet "$run/Korvo.Fuzz.dll" instrument
targets=("$@")
[ ${#targets[@]} -gt 0 ] || mapfile -t targets < <(dotnet "$run/Korvo.Fuzz.dll" list)
mkdir -p bench/Fuzz/out
status=0
fuzz_one() {
  nice -n 10 dotnet "$run/Korvo.Fuzz.dll" run "$1" --seconds "$seconds" --findings bench/Fuzz/out/findings > "bench/Fuzz/out/$1.log" 2>&1
}
# Two at a time: the machine is shared.
for ((i = 0; i < ${#targets[@]}; i += 2)); do
  pids=()
  for t in "${targets[@]:i:2}"; do fuzz_one "$t" & pids+=($!); done
  for p in "${pids[@]}"; do wait "$p" || status=1; done
done
tail -q -n 4 bench/Fuzz/out/*.log | grep -E "runs in|FAULT|kept" || true
exit $status
