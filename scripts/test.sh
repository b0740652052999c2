#!/usr/bin/env bash
# Runs every test, after type-checking the demo's scripts (scripts/typecheck.sh). The window tests need an
# X display: without one, Xvfb is installed when missing (through apt-get) and started on a free display
# for the duration of the run. nginx is installed the same way for the tests that serve update folders with it, and ffmpeg for the video tests.
set -euo pipefail
cd "$(dirname "$0")/.."

xvfb_pid=""
cleanup() { if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi; }
trap cleanup EXIT

source scripts/programs.sh

# The update-server tests also run against a real nginx; without one they are skipped, saying so.
ensure_program nginx nginx-light || ensure_program nginx nginx || echo "test.sh: nginx could not be installed; the nginx tests will be skipped."
# Video clips are decoded by FFmpeg; without it the video tests are skipped, saying so.
ensure_program ffmpeg ffmpeg || echo "test.sh: ffmpeg could not be installed; the video tests will be skipped."

if [ -z "${DISPLAY:-}" ]; then
  if ! ensure_program Xvfb "xvfb xauth"; then
    echo "test.sh: no DISPLAY and no Xvfb; install Xvfb or run under a desktop session." >&2
    exit 1
  fi
  if ! start_xvfb_display 2000x1200x24; then
    echo "test.sh: Xvfb did not start." >&2
    exit 1
  fi
  export DISPLAY="$xvfb_display"
  echo "test.sh: Xvfb on $DISPLAY"
fi

bash "$(dirname "$0")/typecheck.sh"

# Each test assembly runs in its own `dotnet test`, in parallel, with its own log, so that a test host
# that crashes or an assembly that reports no summary is known by name and counted as failed.
no_build=0
for arg in "$@"; do
  if [ "$arg" = "--no-build" ]; then no_build=1; fi
done
if [ "$no_build" -eq 0 ]; then
  dotnet build Tamber.slnx
fi

logs="$(mktemp -d)"
trap 'cleanup; rm -rf "$logs"' EXIT
projects=(tests/*/*.Tests.csproj)
pids=()
for project in "${projects[@]}"; do
  name="$(basename "$project" .csproj)"
  dotnet test "$project" --no-build "$@" >"$logs/$name.log" 2>&1 &
  pids+=("$!")
done

status=0
passed=0
failed=0
broken=()
for i in "${!projects[@]}"; do
  name="$(basename "${projects[$i]}" .csproj)"
  wait "${pids[$i]}" || status=1
  cat "$logs/$name.log"
  summary="$(grep -E '^(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+' "$logs/$name.log" | tail -n1 || true)"
  if [ -n "$summary" ]; then
    read -r f p < <(echo "$summary" | sed -E 's/.*Failed: +([0-9]+), +Passed: +([0-9]+).*/\1 \2/')
    passed=$((passed + p))
    failed=$((failed + f))
  fi
  if grep -q 'Test host process crashed' "$logs/$name.log"; then
    broken+=("$name (its test host crashed)")
  elif [ -z "$summary" ] && ! grep -q 'No test matches the given testcase filter' "$logs/$name.log"; then
    broken+=("$name (it reported no summary)")
  fi
done
if [ "${#broken[@]}" -gt 0 ]; then
  status=1
  failed=$((failed + ${#broken[@]}))
fi
# One plain closing line over all test assemblies; a crashed or silent assembly counts as one failure.
if [ "${#broken[@]}" -gt 0 ]; then
  printf '%d passed, %d failed, counting as failed: %s\n' "$passed" "$failed" "$(IFS=';'; echo "${broken[*]}" | sed 's/;/, /g')"
else
  printf '%d passed, %d failed\n' "$passed" "$failed"
fi
exit "$status"
