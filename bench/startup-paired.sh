#!/usr/bin/env bash
# Start-up of two player publishes side by side: each round starts a hello-world process and then each
# player once, in turn, so both meet the same load on a busy machine; reports the median of the rounds,
# in milliseconds from starting the process to its line that the loading window was drawn.
#
#   bash bench/startup-paired.sh BEFORE_DLL AFTER_DLL [ROUNDS] [PLAYER OPTIONS...]
#
# BEFORE_DLL and AFTER_DLL are tamber-player.dll of two `dotnet publish src/Player -c Release -o DIR`
# outputs. The player options (default: none) come after ROUNDS, e.g. `--headless` or
# `--package samples/demo/build/package`; the window runs need DISPLAY.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "$#" -lt 2 ]; then sed -n '2,10p' "$0" >&2; exit 2; fi
before="$1"
after="$2"
rounds="${3:-15}"
shift $(($# < 3 ? $# : 3))
hello="bench/Benchmarks/bin/Release/net10.0/HelloWorld.dll"
if [ ! -f "$hello" ]; then dotnet build -c Release bench/Benchmarks >/dev/null; fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

source bench/lines.sh

hello_runs="" before_runs="" after_runs=""
for round in $(seq 0 "$rounds"); do
  h="$(until_lines hello -- dotnet "$hello")"
  b="$(until_lines "startup: loading window drawn" -- dotnet "$before" --startup-report --seconds 30 --data "$work/before" "$@")"
  a="$(until_lines "startup: loading window drawn" -- dotnet "$after" --startup-report --seconds 30 --data "$work/after" "$@")"
  # Round 0 warms the disk cache and the data folders and is not counted.
  if [ "$round" -gt 0 ]; then hello_runs+=" $h"; before_runs+=" $b"; after_runs+=" $a"; fi
done
echo "hello world: median $(echo "$hello_runs" | median) ms ($hello_runs )"
echo "before:      median $(echo "$before_runs" | median) ms ($before_runs )"
echo "after:       median $(echo "$after_runs" | median) ms ($after_runs )"
