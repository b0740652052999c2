# Sourced by the bench scripts: times from starting a command to lines of its output, and medians.

# Milliseconds from starting the command to its first line holding each TEXT in turn ("-" for one never seen);
# the process is ended after the last one. Usage: until_lines TEXT... -- COMMAND...
until_lines() {
  local texts=() line start i=0 result=""
  while [ "$1" != "--" ]; do texts+=("$1"); shift; done
  shift
  start="$(date +%s%N)"
  coproc RUN { exec "$@" 2>&1; }
  local pid="$RUN_PID"
  while [ "$i" -lt "${#texts[@]}" ] && IFS= read -r line <&"${RUN[0]}"; do
    while [ "$i" -lt "${#texts[@]}" ] && [[ "$line" == *"${texts[$i]}"* ]]; do
      result+="$((($(date +%s%N) - start) / 1000000)) "
      i=$((i + 1))
    done
  done
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  while [ "$i" -lt "${#texts[@]}" ]; do result+="- "; i=$((i + 1)); done
  echo "${result% }"
}

# The median of the numbers on standard input (one or more per line); "-" and empty entries are left out.
median() { tr ' ' '\n' | grep -E '^[0-9.]+$' | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
