# Throwaway PostgreSQL and Redis for the game server's tests, sourced by .ci/run.
# start_test_services exports GW_TEST_POSTGRES (an Npgsql connection string over a local socket)
# and GW_TEST_REDIS (a loopback address); stop_test_services ends both and removes their files.
# Nothing listens beyond this machine: PostgreSQL takes no TCP at all, Redis binds 127.0.0.1 only.

gw_services_dir=""

gw_as_service_user() {
  # PostgreSQL refuses to run as root; as root, run it as the postgres account the package made.
  if [[ $(id -u) -eq 0 ]]; then runuser -u postgres -- "$@"; else "$@"; fi
}

start_test_services() {
  local pg_bin
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [[ -z "$pg_bin" || ! -x "$pg_bin/initdb" ]]; then echo "PostgreSQL is not installed" >&2; return 1; fi
  command -v redis-server >/dev/null || { echo "Redis is not installed" >&2; return 1; }

  gw_services_dir=$(mktemp -d /tmp/gw-test-services-XXXXXX)
  chmod 755 "$gw_services_dir"
  mkdir -p "$gw_services_dir/pg"
  if [[ $(id -u) -eq 0 ]]; then chown postgres "$gw_services_dir/pg"; fi
  gw_as_service_user "$pg_bin/initdb" -D "$gw_services_dir/pg/data" -U glintwhistle -A trust -E UTF8 --no-sync >"$gw_services_dir/pg/initdb.log" 2>&1 \
    || { cat "$gw_services_dir/pg/initdb.log" >&2; return 1; }
  gw_as_service_user "$pg_bin/pg_ctl" -D "$gw_services_dir/pg/data" -l "$gw_services_dir/pg/server.log" -w -t 60 \
    -o "-c listen_addresses='' -c unix_socket_directories='$gw_services_dir/pg' -c max_connections=300 -c fsync=${GW_PG_FSYNC:-off} -c synchronous_commit=${GW_PG_SYNC_COMMIT:-off}" start >/dev/null \
    || { cat "$gw_services_dir/pg/server.log" >&2; return 1; }
  export GW_TEST_POSTGRES="Host=$gw_services_dir/pg;Username=glintwhistle;Database=postgres;Maximum Pool Size=200"
  GW_PG_BIN="$pg_bin"

  local port started=""
  for _ in 1 2 3 4 5 6 7 8; do
    port=$((20000 + RANDOM % 20000))
    if redis-server --bind 127.0.0.1 --port "$port" --save '' --appendonly no --daemonize yes \
         --pidfile "$gw_services_dir/redis.pid" --logfile "$gw_services_dir/redis.log" --dir "$gw_services_dir" >/dev/null 2>&1; then
      for _ in $(seq 50); do
        if redis-cli -h 127.0.0.1 -p "$port" ping 2>/dev/null | grep -q PONG; then started=1; break; fi
        sleep 0.1
      done
    fi
    [[ -n "$started" ]] && break
    [[ -f "$gw_services_dir/redis.pid" ]] && kill "$(cat "$gw_services_dir/redis.pid")" 2>/dev/null
  done
  if [[ -z "$started" ]]; then cat "$gw_services_dir/redis.log" >&2 2>/dev/null; echo "Redis did not start" >&2; return 1; fi
  export GW_TEST_REDIS="127.0.0.1:$port"
  echo "test services: PostgreSQL on $gw_services_dir/pg, Redis on 127.0.0.1:$port"
}

stop_test_services() {
  [[ -n "$gw_services_dir" && -d "$gw_services_dir" ]] || return 0
  if [[ -n "${GW_PG_BIN:-}" ]]; then gw_as_service_user "$GW_PG_BIN/pg_ctl" -D "$gw_services_dir/pg/data" -m immediate stop >/dev/null 2>&1 || true; fi
  if [[ -f "$gw_services_dir/redis.pid" ]]; then kill "$(cat "$gw_services_dir/redis.pid")" 2>/dev/null || true; fi
  rm -rf "$gw_services_dir"
  gw_services_dir=""
}
