#!/usr/bin/env bash
# The game server against a plain static file server (nginx) on the same records: the server's export is served
# by nginx, both listen on loopback, and wrk drives each in turn on the same paths (64 connections, 4 threads).
# The two servers share the same half of the cores and wrk gets the other half, so neither server fights the
# load generator for a CPU.
# Prints requests per second and p99 for each path and the server ÷ nginx ratios (goal: ≥ 0.9× and p99 ≤ 2×).
#
#   bench/server-vs-nginx.sh [SECONDS] [ROUNDS]   (default 5 s a run, 3 rounds, medians; needs wrk and nginx:
#                                                  apt-get install wrk nginx)
set -euo pipefail
secs=${1:-5}
rounds=${2:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$out"' EXIT
command -v wrk >/dev/null && command -v nginx >/dev/null || { echo "needs wrk and nginx (apt-get install -y wrk nginx)"; exit 1; }

cores=$(nproc)
half=$(( cores / 2 ))
srv_cpus="0-$(( half - 1 ))"
wrk_cpus="$half-$(( cores - 1 ))"

dotnet build -c Release "$root/src/Vantor.Server" -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
server="$root/src/Vantor.Server/bin/Release/net10.0/Vantor.Server.dll"
dotnet "$server" export "$out/site" --base http://127.0.0.1:18081 >/dev/null 2>&1

cat >"$out/nginx.conf" <<CONF
worker_processes $half;
pid $out/nginx.pid;
error_log $out/nginx-error.log;
events { worker_connections 4096; }
http {
  access_log off;
  sendfile on; tcp_nopush on;
  types { application/json json; }
  default_type application/octet-stream;
  server { listen 127.0.0.1:18082; root $out/site; }
}
CONF
taskset -c "$srv_cpus" nginx -c "$out/nginx.conf" -g 'daemon off;' & pids+=($!)
taskset -c "$srv_cpus" dotnet "$server" --urls http://127.0.0.1:18081 >"$out/server.log" 2>&1 & pids+=($!)
for _ in $(seq 1 100); do curl -fs http://127.0.0.1:18081/info.json >/dev/null && curl -fs http://127.0.0.1:18082/info.json >/dev/null && break; sleep 0.2; done

one() { # url → "rps p99_ms"
  taskset -c "$wrk_cpus" wrk -t4 -c64 -d"${secs}s" --latency "$1" 2>&1 | awk '
    /Requests\/sec/ {r=$2}
    /^ +99%/ {v=$2; if (v ~ /us$/) {sub(/us/,"",v); v/=1000} else if (v ~ /ms$/) {sub(/ms/,"",v)} else if (v ~ /s$/) {sub(/s/,"",v); v*=1000}; p=v}
    END {printf "%.0f %.2f\n", r, p}'
}
median() { sort -g | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
printf "%-28s %9s %9s %7s %9s %9s %7s\n" path server nginx ratio "p99 srv" "p99 ngx" ratio
for path in /info.json /version/1_0_0.json /mail/EN.json /catalog/EN.json /AssetBundles/Linux/Linux; do
  # warm both first, then take them in turns so that the machine's drift hits both alike
  wrk -t2 -c16 -d1s "http://127.0.0.1:18081$path" >/dev/null 2>&1; wrk -t2 -c16 -d1s "http://127.0.0.1:18082$path" >/dev/null 2>&1
  : >"$out/s"; : >"$out/n"
  for _ in $(seq 1 "$rounds"); do
    one "http://127.0.0.1:18081$path" >>"$out/s"
    one "http://127.0.0.1:18082$path" >>"$out/n"
  done
  sr=$(cut -d' ' -f1 "$out/s" | median); sp=$(cut -d' ' -f2 "$out/s" | median)
  nr=$(cut -d' ' -f1 "$out/n" | median); np=$(cut -d' ' -f2 "$out/n" | median)
  printf "%-28s %9s %9s %6.2fx %7sms %7sms %6.2fx\n" "$path" "$sr" "$nr" "$(echo "$sr/$nr" | bc -l)" "$sp" "$np" "$(echo "$sp/$np" | bc -l)"
done
