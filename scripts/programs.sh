# Sourced by the scripts and the bench scripts: programs installed when missing, and a virtual X display.

# Installs a Debian package when its program is missing; answers 1 when it cannot be had here.
ensure_program() {
  local program="$1" package="$2"
  if command -v "$program" >/dev/null 2>&1 || [ -x "/usr/sbin/$program" ]; then return 0; fi
  if ! command -v apt-get >/dev/null 2>&1; then return 1; fi
  local sudo_cmd=""
  if [ "$(id -u)" -ne 0 ]; then sudo_cmd="sudo"; fi
  echo "$(basename "$0"): installing $package..." >&2
  $sudo_cmd apt-get update -qq || return 1
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq $package >/dev/null || return 1
}

# Starts Xvfb on a free display of SIZE (such as 1280x1024x24); sets xvfb_pid and xvfb_display (":N"), or
# answers 1 when it did not start. -noreset: by default the server resets when its last client leaves, and drops
# connections that arrive meanwhile; a window opened just after another closed then failed.
start_xvfb_display() {
  local size="$1" file
  file="$(mktemp)"
  Xvfb -displayfd 3 -screen 0 "$size" -nolisten tcp -noreset 3>"$file" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 100); do if [ -s "$file" ]; then break; fi; sleep 0.1; done
  if [ ! -s "$file" ]; then rm -f "$file"; return 1; fi
  xvfb_display=":$(head -n1 "$file")"
  rm -f "$file"
}
