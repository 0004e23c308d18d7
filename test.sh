#!/usr/bin/env bash
# Runs every test of Korvo. On a fresh machine it first installs what the tests need:
# the system packages for the window tests (through apt, when run as root) and the .NET packages.
set -euo pipefail
cd "$(dirname "$0")"

need_packages=()
command -v xvfb-run >/dev/null 2>&1 || need_packages+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need_packages+=(libgl1 libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || need_packages+=(libx11-6)
ldconfig -p 2>/dev/null | grep -q 'libXrandr.so.2' || need_packages+=(libxrandr2 libxi6 libxcursor1 libxinerama1)
if [ ${#need_packages[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing system packages: ${need_packages[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${need_packages[@]}" >/dev/null
  else
    echo "Missing system packages (${need_packages[*]}); window tests will be skipped." >&2
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Korvo.sln -c Release -warnaserror --nologo -v quiet

status=0
log=$(mktemp)
trap 'rm -f "$log"' EXIT
for project in tests/Korvo.Engine.Tests tests/Korvo.Tests; do
  echo "== $project"
  run=(dotnet test "$project" -c Release --no-build --nologo -v quiet --logger "console;verbosity=minimal")
  # Window tests open a real Raylib window on a virtual display.
  if command -v xvfb-run >/dev/null 2>&1; then run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"); fi
  "${run[@]}" 2>&1 | tee -a "$log" || status=1
done

sum() { grep -oE "$1: +[0-9]+" "$log" | grep -oE '[0-9]+' | paste -sd+ - | bc; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
echo "${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
[ "${failed:-0}" = "0" ] || status=1
exit $status
