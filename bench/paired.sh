#!/usr/bin/env bash
# Every paired comparison of docs/performance.md in one go, each against its anchor, as one table with the load
# average beside each row:
#
#   bash bench/paired.sh [--rounds N] [COMPARISON...]
#
# COMPARISON is any of: startup memory decode worker md5 bundles update calls routines idle (default: all, in
# that order; about 25 minutes on a quiet machine). --rounds is the number of counted rounds of the whole-process
# comparisons (default 11; one more uncounted round warms the disk cache and the data folders first).
#
#   startup   a published player (ReadyToRun, made here) against a hello-world process, both started in turn in
#             each round: headless and in a window (its own Xvfb) on a second run, to the loading window's first
#             frame and to the demo's title screen; medians of the per-round ratios; JIT-compiled methods
#   memory    peak resident memory (the kernel's high-water mark) of the first run headless and in a window, and
#             resident memory at rest (2 s after the title screen), against a hello-world process's peak and that
#             of one that starts the script engine and runs a line (bench/HelloScriptEngine)
#   decode    openssl's single-core AES-128-ECB decryption against one decode thread; three threads against one
#   worker    a payload through a real decode worker against the bare decode, in each of 10 fresh processes
#   md5       openssl md5 against the file digest
#   bundles   200 bundles through the resource manager against the tight loop; allocation and collections
#   update    the forced update of 1,000 files from nginx against curl storing the same files (each into a fresh
#             folder, then flushed to the disk) and against curl discarding them
#   calls     the bound script calls against reflection (the benchmark as it stands)
#   routines  a frame of 10,000 routines against the bare loop over the same iterators
#   idle      the idle loading window's CPU (no anchor: a share of one core)
#
# The benchmarks run with BenchmarkDotNet in Release; their logs stay in the folder printed at the end. Run no other
# BenchmarkDotNet command from this tree meanwhile: both would build their generated projects in the same folder.
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lines.sh
source scripts/programs.sh

rounds=11
if [ "${1:-}" = "--rounds" ]; then rounds="$2"; shift 2; fi
all=(startup memory decode worker md5 bundles update calls routines idle)
chosen=("$@")
if [ "${#chosen[@]}" -eq 0 ]; then chosen=("${all[@]}"); fi
for c in "${chosen[@]}"; do
  if [[ " ${all[*]} " != *" $c "* ]]; then sed -n '2,30p' "$0" >&2; echo "paired.sh: unknown comparison '$c'" >&2; exit 2; fi
done

work="$(mktemp -d -t tamber-paired-XXXXXX)"
xvfb_pid=""
cleanup() { if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi; rm -rf "$work/data"; }
trap cleanup EXIT

load() { cut -d' ' -f1-3 /proc/loadavg; }
row() { printf '| %s | %s | %s | %s | %s |\n' "$1" "$2" "$3" "$4" "$(load)"; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "-" || b == "-" || b == 0) print "-"; else printf "%.2fx", a / b }'; }
percent() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "-" || b == "-" || b == 0) print "-"; else printf "%.0f%%", 100 * a / b }'; }
# Bytes per second as MB/s (10^6 bytes).
mb() { awk -v b="$1" 'BEGIN { if (b == "-" || b == "inf") print "-"; else printf "%.0f MB/s", b / 1e6 }'; }
# A duration in nanoseconds, readably.
ns() { awk -v n="$1" 'BEGIN { if (n == "-") print "-"; else if (n < 1e3) printf "%.1f ns", n; else if (n < 1e6) printf "%.2f us", n / 1e3; else if (n < 1e9) printf "%.1f ms", n / 1e6; else printf "%.2f s", n / 1e9 }'; }

dotnet build -c Release bench/Benchmarks >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet build -c Release bench/HelloWorld >>"$work/build.log" 2>&1
dotnet build -c Release bench/HelloScriptEngine >>"$work/build.log" 2>&1
hello="bench/HelloWorld/bin/Release/net10.0/HelloWorld.dll"
# The memory comparison's floor: a console process that starts the script engine and runs one line.
hello_script="bench/HelloScriptEngine/bin/Release/net10.0/HelloScriptEngine.dll"

# Runs benchmarks with BenchmarkDotNet into their own folder; the results are read with stat below.
bdn() {
  local name="$1"
  shift
  dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll --artifacts "$work/$name" --exporters json "$@" >"$work/$name.log" 2>&1 \
    || { echo "paired.sh: the $name benchmarks failed, see $work/$name.log" >&2; return 1; }
}
# A figure of one benchmark: stat NAME METHOD PARAMETERS JQ-PATH (e.g. .Statistics.Median, in ns).
stat() {
  jq -r --arg m "$2" --arg p "$3" ".Benchmarks[] | select(.Method == \$m and (.Parameters // \"\") == \$p) | $4" "$work/$1"/results/*.json 2>/dev/null | head -n1 | grep . || echo "-"
}

echo "| Comparison | Ours | Anchor | Ratio | Load (1, 5, 15 min) |"
echo "| --- | ---: | ---: | ---: | --- |"

player=""
publish_player() {
  if [ -n "$player" ]; then return; fi
  dotnet publish src/Player -c Release -o "$work/player" >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }
  player="$work/player/tamber-player.dll"
}
display=""
start_xvfb() {
  if [ -n "$display" ]; then return; fi
  start_xvfb_display 1280x1024x24 || { echo "paired.sh: Xvfb did not start." >&2; exit 1; }
  display="$xvfb_display"
}

# From a startup report, the whole count (FIELD 1) or the main thread's (FIELD 2) on the line of the frame named.
jit_count() { sed -n "s/.*$2 .*; \([0-9]*\) methods compiled by the JIT, \([0-9]*\) of them.*/\\$3/p" <<<"$1" | head -n1; }
# The median of numbers and their range: "316 (308-410)", or the one number they all are.
spread() {
  local m range
  m="$(echo "$1" | median)"
  range="$(echo "$1" | tr ' ' '\n' | grep -E '^[0-9]+$' | sort -n | sed -n '1p;$p' | uniq | paste -sd-)"
  if [[ "$range" == *-* ]]; then echo "$m ($range)"; else echo "$m"; fi
}

startup() {
  publish_player
  start_xvfb
  local hello_all="" frame_h="" title_h="" frame_w="" title_w="" ratios_fh="" ratios_th="" ratios_fw="" ratios_tw=""
  for round in $(seq 0 "$rounds"); do
    local h hd_frame hd_title wd_frame wd_title
    h="$(until_lines hello -- dotnet "$hello")"
    # Headless and window runs keep their data folders, so every counted round is a second run.
    read -r hd_frame hd_title <<<"$(until_lines "startup: loading window drawn" "title screen shown" -- dotnet "$player" --headless --startup-report --seconds 30 --confirm-downloads --data "$work/data/headless")"
    read -r wd_frame wd_title <<<"$(DISPLAY="$display" until_lines "startup: loading window drawn" "title screen shown" -- dotnet "$player" --startup-report --seconds 30 --confirm-downloads --data "$work/data/window")"
    if [ "$round" -eq 0 ]; then continue; fi
    hello_all+=" $h"
    frame_h+=" $hd_frame"; title_h+=" $hd_title"; frame_w+=" $wd_frame"; title_w+=" $wd_title"
    ratios_fh+=" $(awk -v a="$hd_frame" -v b="$h" 'BEGIN { if (a != "-") print a / b }')"
    ratios_th+=" $(awk -v a="$hd_title" -v b="$h" 'BEGIN { if (a != "-") print a / b }')"
    ratios_fw+=" $(awk -v a="$wd_frame" -v b="$h" 'BEGIN { if (a != "-") print a / b }')"
    ratios_tw+=" $(awk -v a="$wd_title" -v b="$h" 'BEGIN { if (a != "-") print a / b }')"
  done
  # The count beside the loading window's first frame moves with what the pool's threads reached by then (the
  # version fetch's connection or not), so it is taken in several runs: the median, and the range.
  local jit_first="" jit_main_first="" jit_window="" jit_main_window=""
  for _ in $(seq 1 "$rounds"); do
    local report
    report="$(DISPLAY="$display" dotnet "$player" --startup-report --frames 60 --data "$work/data/window" 2>/dev/null)"
    jit_first+=" $(jit_count "$report" "first frame drawn" 1)"; jit_main_first+=" $(jit_count "$report" "first frame drawn" 2)"
    jit_window+=" $(jit_count "$report" "loading window drawn" 1)"; jit_main_window+=" $(jit_count "$report" "loading window drawn" 2)"
  done
  local hm
  hm="$(echo "$hello_all" | median)"
  x() { echo "$1" | median | awk '{ if ($1 == "-") print "-"; else printf "%.1fx", $1 }'; }
  row "start, window, second run: loading window's first frame (medians of $rounds rounds)" "$(echo "$frame_w" | median) ms" "hello world $hm ms" "$(x "$ratios_fw")"
  row "start, window, second run: title screen" "$(echo "$title_w" | median) ms" "hello world $hm ms" "$(x "$ratios_tw")"
  row "start, headless, second run: loading window's first frame" "$(echo "$frame_h" | median) ms" "hello world $hm ms" "$(x "$ratios_fh")"
  row "start, headless, second run: title screen" "$(echo "$title_h" | median) ms" "hello world $hm ms" "$(x "$ratios_th")"
  row "methods compiled by the JIT before the first frame, the splash (window; median, range)" "$(spread "$jit_first") ($(spread "$jit_main_first") on the main thread)" "-" "-"
  row "methods compiled by the JIT before the loading window's first frame (window; median, range)" "$(spread "$jit_window") ($(spread "$jit_main_window") on the main thread)" "-" "-"
}

# Resident memory of one first run: "PEAK REST UNBACKED CHILDREN" in KiB: the high-water mark, the resident size 2 s
# after the title, the part of it no file backs (anonymous memory and the JIT's code; the rest is code and data mapped
# from files, which the kernel may drop and read again) and the resident size of the player's child processes then
# (FFmpeg decoding the title's clip).
player_memory() {
  local data="$1" log="$work/memory.log" pid peak rest unbacked children
  shift
  rm -rf "$data"
  dotnet "$player" --seconds 60 --confirm-downloads --data "$data" "$@" >"$log" 2>&1 &
  pid=$!
  for _ in $(seq 1 600); do if grep -q "title screen shown" "$log" || ! kill -0 "$pid" 2>/dev/null; then break; fi; sleep 0.1; done
  sleep 2
  rest="$(awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo -)"
  peak="$(awk '/^VmHWM/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo -)"
  unbacked="$(awk '/^Pss_Anon|^Pss_Shmem/ { k += $2 } END { print k + 0 }' "/proc/$pid/smaps_rollup" 2>/dev/null || echo -)"
  children="$(ps --ppid "$pid" -o rss= 2>/dev/null | awk '{ k += $1 } END { print k + 0 }')"
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo "${peak:--} ${rest:--} ${unbacked:--} ${children:--}"
}

memory() {
  publish_player
  start_xvfb
  local hello_peaks="" hp script_peaks="" sp hd_peaks="" hd_rests="" hd_unbacked="" hd_children="" wd_peaks="" wd_rests="" wd_unbacked="" wd_children=""
  for _ in $(seq 1 3); do
    hello_peaks+=" $( { /usr/bin/time -f '%M' dotnet "$hello" >/dev/null; } 2>&1 | tail -n1)"
    script_peaks+=" $( { /usr/bin/time -f '%M' dotnet "$hello_script" >/dev/null; } 2>&1 | tail -n1)"
    read -r p r u c <<<"$(player_memory "$work/data/memory-headless" --headless)"
    hd_peaks+=" $p"; hd_rests+=" $r"; hd_unbacked+=" $u"; hd_children+=" $c"
    read -r p r u c <<<"$(DISPLAY="$display" player_memory "$work/data/memory-window")"
    wd_peaks+=" $p"; wd_rests+=" $r"; wd_unbacked+=" $u"; wd_children+=" $c"
  done
  hp="$(echo "$hello_peaks" | median)"
  mib() { awk -v k="$1" 'BEGIN { if (k == "-") print "-"; else printf "%.1f MiB", k / 1024 }'; }
  local m
  sp="$(echo "$script_peaks" | median)"
  m="$(echo "$hd_peaks" | median)"; row "peak resident memory, headless first run (median of 3)" "$(mib "$m")" "hello world $(mib "$hp")" "$(ratio "$m" "$hp")"
  row "the same against a hello world that starts the script engine" "$(mib "$m")" "$(mib "$sp")" "$(ratio "$m" "$sp")"
  m="$(echo "$hd_rests" | median)"; row "resident memory at rest, headless (2 s after the title)" "$(mib "$m")" "hello world $(mib "$hp")" "$(ratio "$m" "$hp")"
  m="$(echo "$wd_peaks" | median)"; row "peak resident memory, window first run" "$(mib "$m")" "hello world $(mib "$hp")" "$(ratio "$m" "$hp")"
  m="$(echo "$wd_rests" | median)"; row "resident memory at rest, window" "$(mib "$m")" "hello world $(mib "$hp")" "$(ratio "$m" "$hp")"
  m="$(echo "$hd_unbacked" | median)"; row "of it no file backs (anonymous, the JIT's code), headless at rest" "$(mib "$m")" "-" "-"
  m="$(echo "$wd_unbacked" | median)"; row "of it no file backs, window at rest" "$(mib "$m")" "-" "-"
  m="$(echo "$hd_children" | median)"; row "child processes at rest (FFmpeg playing the title's clip), headless" "$(mib "$m")" "-" "-"
}

decode() {
  local sizes=(65536 1048576 16777216) ssl=()
  for bytes in "${sizes[@]}"; do
    # openssl's last column is kB/s of 1000 bytes: bytes per second / 1000.
    ssl+=("$(openssl speed -evp aes-128-ecb -decrypt -seconds 3 -bytes "$bytes" 2>/dev/null | awk 'tolower($1) == "aes-128-ecb" { sub(/k$/, "", $NF); print $NF * 1000 }')")
  done
  bdn decode --filter '*PayloadDecodeBenchmarks*' --job short || return 0
  local i=0
  for bytes in "${sizes[@]}"; do
    local one three
    one="$(stat decode OneThread "Size=$bytes" .Statistics.Median)"
    three="$(stat decode ThreeThreads "Size=$bytes" .Statistics.Median)"
    local mbs
    mbs="$(awk -v b="$bytes" -v n="$one" 'BEGIN { if (n == "-" || n == 0) print "-"; else printf "%.0f", b / n * 1e9 }')"
    row "decode one thread, $((bytes / 1024)) KiB" "$(mb "$mbs")" "openssl $(awk -v s="${ssl[$i]}" 'BEGIN { printf "%.0f", s / 1e6 }') MB/s" "$(percent "$mbs" "${ssl[$i]}")"
    # One operation of ThreeThreads is one payload on each of three threads.
    row "decode three threads against one, $((bytes / 1024)) KiB" "$(ns "$three") per 3 payloads" "$(ns "$one") per payload" "$(awk -v a="$one" -v b="$three" 'BEGIN { if (a == "-" || b == "-") print "-"; else printf "%.2fx", 3 * a / b }')"
    i=$((i + 1))
  done
}

worker() {
  bdn worker --filter '*DecodeWorkerBenchmarks*' '*PayloadDecodeBenchmarks.OneThread*' --job short --launchCount 10 || return 0
  for bytes in 65536 1048576; do
    local bare per ratios
    bare="$(stat worker OneThread "Size=$bytes" .Statistics.Median)"
    # The median of each fresh process's own measurements.
    per="$(jq -r --arg p "Size=$bytes" '.Benchmarks[] | select(.Method == "ThroughWorker" and .Parameters == $p) | .Measurements
      | map(select(.IterationMode == "Workload" and .IterationStage == "Actual")) | group_by(.LaunchIndex)[]
      | map(.Nanoseconds / .Operations) | sort | .[(length / 2 | floor)]' "$work/worker"/results/*.json 2>/dev/null | tr '\n' ' ')"
    ratios="$(for v in $per; do ratio "$v" "$bare"; echo; done | paste -sd, | sed 's/,/, /g')"
    row "$((bytes / 1024)) KiB through a decode worker, each of 10 processes" "$(for v in $per; do ns "$v"; echo; done | paste -sd, | sed 's/,/, /g')" "bare decode $(ns "$bare")" "$ratios"
  done
}

md5() {
  local sizes=(65536 1048576 16777216) ssl=() i=0
  for bytes in "${sizes[@]}"; do
    ssl+=("$(openssl speed -evp md5 -seconds 3 -bytes "$bytes" 2>/dev/null | awk 'tolower($1) == "md5" { sub(/k$/, "", $NF); print $NF * 1000 }')")
  done
  bdn md5 --filter '*Md5Benchmarks*' --job short || return 0
  for bytes in "${sizes[@]}"; do
    local t mbs
    t="$(stat md5 InMemory "Size=$bytes" .Statistics.Median)"
    mbs="$(awk -v b="$bytes" -v n="$t" 'BEGIN { if (n == "-" || n == 0) print "-"; else printf "%.0f", b / n * 1e9 }')"
    row "MD5 in memory, $((bytes / 1024)) KiB" "$(mb "$mbs")" "openssl $(awk -v s="${ssl[$i]}" 'BEGIN { printf "%.0f", s / 1e6 }') MB/s" "$(percent "$mbs" "${ssl[$i]}")"
    i=$((i + 1))
  done
}

bundles() {
  bdn bundles --filter '*BundleLoadBenchmarks*' --job short || return 0
  local ours tight alloc gen2 ops
  ours="$(stat bundles ThroughResourceManager "" .Statistics.Median)"
  tight="$(stat bundles TightLoop "" .Statistics.Median)"
  alloc="$(stat bundles ThroughResourceManager "" .Memory.BytesAllocatedPerOperation)"
  gen2="$(stat bundles ThroughResourceManager "" .Memory.Gen2Collections)"
  ops="$(stat bundles ThroughResourceManager "" .Memory.TotalOperations)"
  row "200 bundles of 256 KiB through the resource manager" "$(ns "$ours")" "tight loop $(ns "$tight")" "$(ratio "$ours" "$tight")"
  row "the same: allocated per bundle, generation-2 collections per load" \
    "$(awk -v a="$alloc" 'BEGIN { if (a == "-") print "-"; else printf "%.0f KB", a / 200 / 1000 }')" "-" \
    "$(awk -v g="$gen2" -v o="$ops" 'BEGIN { if (g == "-" || o == "-" || o == 0) print "-"; else printf "%.2f", g / o }')"
  # The memory diagnoser counts one run; the benchmark also counts every run it made (warm-up and pilot included).
  local every
  every="$(awk '/\/\/ Benchmark: .*ThroughResourceManager: / { on = 1 } on && /Generation-2 collections:/ { sub(/.*collections: /, ""); print; exit }' "$work/bundles.log")"
  row "the same: generation-2 collections over every load run" "${every:--}" "-" "-"
}

update() {
  bdn update --filter '*ForcedUpdateBenchmarks*' || return 0
  local ours files null
  ours="$(stat update ForcedUpdate "" .Statistics.Median)"
  files="$(stat update CurlParallel10ToFiles "" .Statistics.Median)"
  null="$(stat update CurlParallel10 "" .Statistics.Median)"
  row "forced update, 1,000 files of 64 KiB from nginx" "$(ns "$ours")" "curl storing and flushing $(ns "$files")" "$(ratio "$ours" "$files")"
  row "the same against curl discarding the bodies" "$(ns "$ours")" "curl to /dev/null $(ns "$null")" "$(ratio "$ours" "$null")"
}

calls() {
  bdn calls --filter '*ScriptCallBenchmarks*' || return 0
  local a b
  a="$(stat calls StaticStringCall_BindingUnit "" .Statistics.Median)"
  b="$(stat calls StaticStringCall_ReflectionHostType "" .Statistics.Median)"
  row "static bound call (reflection / bound)" "$(ns "$a")" "reflection $(ns "$b")" "$(ratio "$b" "$a") faster"
  a="$(stat calls InstancePropertyRead_BindingUnit "" .Statistics.Median)"
  b="$(stat calls InstancePropertyRead_ReflectionHostObject "" .Statistics.Median)"
  row "bound property read (reflection / bound)" "$(ns "$a")" "reflection $(ns "$b")" "$(ratio "$b" "$a") faster"
}

routines() {
  bdn routines --filter '*RoutineSteppingBenchmarks*' --job short || return 0
  for mix in Mixed SingleKind; do
    local a b
    a="$(stat routines SchedulerFrame "Mix=$mix" .Statistics.Median)"
    b="$(stat routines BareLoop "Mix=$mix" .Statistics.Median)"
    row "frame of 10,000 routines, $mix" "$(ns "$a")" "bare loop $(ns "$b")" "$(ratio "$a" "$b")"
  done
}

idle() {
  publish_player
  local figure
  figure="$(bash bench/idle-cpu.sh "$work/player/tamber-player" 2>&1 | sed -n 's/^idle CPU: \([0-9.]*%\).*/\1/p')"
  row "idle loading window, CPU of one core" "${figure:--}" "-" "-"
}

for c in "${chosen[@]}"; do "$c"; done
echo
echo "Logs and BenchmarkDotNet results: $work"
