#!/usr/bin/env bash
# Runs every test, after type-checking the demo's scripts (scripts/typecheck.sh). The window tests need an X display: without one, Xvfb is installed when missing
# (through apt-get) and started on a free display for the duration of the run.
set -euo pipefail
cd "$(dirname "$0")/.."

xvfb_pid=""
cleanup() { if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null 2>&1; then
    if ! command -v apt-get >/dev/null 2>&1; then
      echo "test.sh: no DISPLAY and no Xvfb; install Xvfb or run under a desktop session." >&2
      exit 1
    fi
    sudo_cmd=""
    if [ "$(id -u)" -ne 0 ]; then sudo_cmd="sudo"; fi
    echo "test.sh: installing Xvfb for the window tests..."
    $sudo_cmd apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq xvfb xauth >/dev/null
  fi
  display_file="$(mktemp)"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$display_file" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 100); do
    if [ -s "$display_file" ]; then break; fi
    sleep 0.1
  done
  if [ ! -s "$display_file" ]; then
    echo "test.sh: Xvfb did not start." >&2
    exit 1
  fi
  export DISPLAY=":$(head -n1 "$display_file")"
  rm -f "$display_file"
  echo "test.sh: Xvfb on $DISPLAY"
fi

bash "$(dirname "$0")/typecheck.sh"

log="$(mktemp)"
status=0
dotnet test Tamber.slnx "$@" 2>&1 | tee "$log" || status=$?
# One plain closing line over all test assemblies.
awk '/^(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+/ { gsub(",", ""); failed += $4; passed += $6 }
     END { printf "%d passed, %d failed\n", passed, failed }' "$log"
rm -f "$log"
exit "$status"
