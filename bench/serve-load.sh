#!/usr/bin/env bash
# The update server under many clients: `tamber serve` against nginx (with the origin configuration that
# `tamber publish --nginx-conf` writes) serving the same published folder on loopback, loaded by wrk with
# CONNECTIONS (default 1,000) keep-alive connections, once for a document (version.json) and once for a
# 64 KiB content file. Servers take turns (tamber, nginx, tamber, nginx, ...) so both meet the same load on a
# busy machine. One line per run: requests per second, latency percentiles and failed requests.
#
#   bash bench/serve-load.sh [ROUNDS] [SECONDS]      (defaults: 2 rounds of 10 s per server and file)
#
# wrk is installed from Debian (apt-get) when missing; nginx too.
set -euo pipefail
cd "$(dirname "$0")/.."

rounds="${1:-2}"
seconds="${2:-10}"
connections="${CONNECTIONS:-1000}"
threads="${THREADS:-4}"

source scripts/programs.sh
ensure_program wrk wrk
ensure_program nginx nginx-light
nginx_program="$(command -v nginx || echo /usr/sbin/nginx)"

dotnet build -c Release src/Tools >/dev/null
tamber=(dotnet src/Tools/bin/Release/net10.0/tamber.dll)

work="$(mktemp -d)"
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
wait_for_port() {
  for _ in $(seq 1 200); do
    if (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; then return 0; fi
    sleep 0.05
  done
  echo "serve-load: nothing listens on port $1" >&2
  return 1
}

# The folder: 64 forced files of 64 KiB, published as a team would.
mkdir -p "$work/content/forced"
for i in $(seq -w 1 64); do head -c 65536 /dev/urandom >"$work/content/forced/file$i.ab"; done
echo '{ "forced": { "version": "1.0.1", "files": ["forced"] } }' >"$work/content/publish.json"
nginx_port="$(free_port)"
tamber_port="$(free_port)"
"${tamber[@]}" publish "$work/content/publish.json" --out "$work/site" --base-url "http://127.0.0.1:$nginx_port/" \
  --nginx-conf "$work/conf" --origin-listen "127.0.0.1:$nginx_port" >/dev/null

mkdir -p "$work/nginx"
# The workers run as this user, who owns the folder (mktemp makes it private).
cat >"$work/nginx/nginx.conf" <<EOF
$([ "$(id -u)" -eq 0 ] && echo "user $(id -un);")
worker_processes auto;
worker_rlimit_nofile 65536;
pid $work/nginx/nginx.pid;
error_log $work/nginx/error.log;
events { worker_connections 8192; }
http {
  access_log $work/nginx/access.log;
  sendfile on;
  tcp_nopush on;
  client_body_temp_path $work/nginx/body;
  proxy_temp_path $work/nginx/proxy;
  fastcgi_temp_path $work/nginx/fastcgi;
  uwsgi_temp_path $work/nginx/uwsgi;
  scgi_temp_path $work/nginx/scgi;
  types { application/json json; }
  default_type application/octet-stream;
  include $work/conf/origin.conf;
}
EOF

start_server() {
  case "$1" in
    tamber)
      "${tamber[@]}" serve "$work/site" --port "$tamber_port" >/dev/null 2>&1 &
      pids+=("$!")
      wait_for_port "$tamber_port"
      ;;
    nginx)
      "$nginx_program" -p "$work/nginx" -e "$work/nginx/error.log" -c "$work/nginx/nginx.conf" -g 'daemon off;' &
      pids+=("$!")
      wait_for_port "$nginx_port"
      ;;
  esac
}

stop_server() {
  local pid="${pids[-1]}"
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  unset 'pids[-1]'
}

# One wrk run: "server file requests/s p50 p90 p99 max failed".
load() {
  local server="$1" name="$2" path="$3" port out
  port="$([ "$server" = tamber ] && echo "$tamber_port" || echo "$nginx_port")"
  # A short warm-up, so the first run pays no compilation or cold cache.
  wrk -t"$threads" -c"$connections" -d2s "http://127.0.0.1:$port/$path" >/dev/null
  out="$(wrk -t"$threads" -c"$connections" -d"${seconds}s" --latency "http://127.0.0.1:$port/$path")"
  local rps p50 p90 p99 max failed
  rps="$(awk '/^Requests\/sec:/ { print $2 }' <<<"$out")"
  p50="$(awk '$1 == "50%" { print $2 }' <<<"$out")"
  p90="$(awk '$1 == "90%" { print $2 }' <<<"$out")"
  p99="$(awk '$1 == "99%" { print $2 }' <<<"$out")"
  max="$(awk '$1 == "Latency" { print $4 }' <<<"$out")"
  failed="$(awk '/Non-2xx or 3xx responses:/ { n += $NF } /Socket errors:/ { gsub(",", ""); n += $4 + $6 + $8 + $10 } END { print n + 0 }' <<<"$out")"
  printf '%-7s %-9s %10s req/s  p50 %8s  p90 %8s  p99 %8s  max %8s  failed %s\n' "$server" "$name" "$rps" "$p50" "$p90" "$p99" "$max" "$failed"
}

echo "serve-load: $connections connections, $threads wrk threads, ${seconds} s per run, $(nproc) cores; $(uptime | sed 's/.*load average/load average/')"
for round in $(seq 1 "$rounds"); do
  for server in tamber nginx; do
    start_server "$server"
    load "$server" document "version/999/1/android/version.json"
    load "$server" "64 KiB" "force/999/1.0.1/android/file01.ab"
    stop_server
  done
done
echo "serve-load: done; $(uptime | sed 's/.*load average/load average/')"
