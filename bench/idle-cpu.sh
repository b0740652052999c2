#!/usr/bin/env bash
# Idle CPU of the player's window: starts the player on its own Xvfb display, lets the loading window
# settle, then reports the process's CPU time over a fixed span as a percentage of one core.
#
#   bash bench/idle-cpu.sh [PLAYER] [SETTLE_SECONDS] [SPAN_SECONDS]
#
# PLAYER is the player's program (default: the Release build output, built when missing).
set -euo pipefail
cd "$(dirname "$0")/.."

player="${1:-src/Player/bin/Release/net10.0/tamber-player}"
settle="${2:-4}"
span="${3:-10}"
if [ "$#" -eq 0 ] && [ ! -x "$player" ]; then dotnet build -c Release src/Player >/dev/null; fi
if [ ! -x "$player" ]; then echo "idle-cpu.sh: no player program at '$player'." >&2; exit 1; fi

source scripts/programs.sh
data="$(mktemp -d)"
xvfb_pid=""
player_pid=""
cleanup() {
  if [ -n "$player_pid" ]; then kill "$player_pid" 2>/dev/null || true; fi
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$data"
}
trap cleanup EXIT
start_xvfb_display 1280x1024x24 || { echo "idle-cpu.sh: Xvfb did not start." >&2; exit 1; }

DISPLAY="$xvfb_display" "$player" --seconds $((settle + span + 2)) --data "$data" >/dev/null 2>&1 &
player_pid=$!
ticks() { awk '{ print $14 + $15 }' "/proc/$player_pid/stat"; }
sleep "$settle"
before="$(ticks)"
start="$(date +%s.%N)"
sleep "$span"
after="$(ticks)"
end="$(date +%s.%N)"
awk -v a="$before" -v b="$after" -v s="$start" -v e="$end" -v hz="$(getconf CLK_TCK)" \
  'BEGIN { printf "idle CPU: %.1f%% of one core over %.1f s\n", 100 * (b - a) / hz / (e - s), e - s }'
