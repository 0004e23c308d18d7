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
# Spoken workout cues; the speech test is skipped without it.
command -v espeak-ng >/dev/null 2>&1 || need_packages+=(espeak-ng)
# Holding the X server's screen saver off during training.
ldconfig -p 2>/dev/null | grep -q 'libXss.so.1' || need_packages+=(libxss1)
# A private session bus for the test of holding the screen saver off.
command -v dbus-daemon >/dev/null 2>&1 || need_packages+=(dbus-daemon)
# A real quick click (press and release between two frames) for the window test of the input.
command -v xdotool >/dev/null 2>&1 || need_packages+=(xdotool)
# The services' storage tests run against a throwaway PostgreSQL cluster as well as SQLite.
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need_packages+=(postgresql)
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

# A PostgreSQL cluster of its own in a temporary folder on a free loopback port, removed at the end.
# Other checkouts may run this script at the same time: the folder is unique and a taken port is skipped.
pg_dir=""
stop_postgres() {
  [ -n "$pg_dir" ] || return 0
  as_pg "$pg_bin/pg_ctl" -D "$pg_dir/data" -m immediate stop >/dev/null 2>&1 || true
  rm -rf "$pg_dir"
}
as_pg() { if [ "$(id -u)" = "0" ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
start_postgres() {
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$pg_bin" ] || { [ "$(id -u)" = "0" ] && ! id postgres >/dev/null 2>&1; }; then
    echo "PostgreSQL is not installed: its storage tests will be skipped." >&2
    return 0
  fi
  pg_dir=$(mktemp -d /tmp/korvo-pg.XXXXXX)
  chmod 755 "$pg_dir"
  [ "$(id -u)" = "0" ] && chown postgres "$pg_dir"
  if ! as_pg "$pg_bin/initdb" -D "$pg_dir/data" -U postgres -A trust --no-sync >"$pg_dir/initdb.log" 2>&1; then
    echo "PostgreSQL could not make a cluster (see below): its storage tests will be skipped." >&2
    tail -5 "$pg_dir/initdb.log" >&2
    stop_postgres; pg_dir=""; return 0
  fi
  for _ in 1 2 3 4 5 6 7 8; do
    local port=$(( 20000 + RANDOM % 30000 ))
    if as_pg "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 20 \
        -o "-p $port -k $pg_dir -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200" \
        start >/dev/null 2>&1; then
      export KORVO_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true"
      echo "PostgreSQL for the storage tests on 127.0.0.1:$port"
      return 0
    fi
  done
  echo "PostgreSQL did not start (see below): its storage tests will be skipped." >&2
  tail -5 "$pg_dir/server.log" >&2 || true
}

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Korvo.sln -c Release -warnaserror --nologo -v quiet

status=0
log=$(mktemp)
trap 'rm -f "$log"; stop_postgres' EXIT
start_postgres
for project in tests/Korvo.Engine.Tests tests/Korvo.Services.Tests tests/Korvo.Tests; do
  echo "== $project"
  run=(dotnet test "$project" -c Release --no-build --nologo -v quiet --logger "console;verbosity=minimal")
  # Window tests open a real Raylib window on a virtual display.
  # -noreset: the server resets when its last client leaves, and a window opened meanwhile fails to connect.
  if command -v xvfb-run >/dev/null 2>&1; then run=(xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" "${run[@]}"); fi
  "${run[@]}" 2>&1 | tee -a "$log" || status=1
done

sum() { grep -oE "$1: +[0-9]+" "$log" | grep -oE '[0-9]+' | paste -sd+ - | bc; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
echo "${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
[ "${failed:-0}" = "0" ] || status=1
exit $status
