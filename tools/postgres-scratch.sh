#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the server's tests and benchmarks: made in a temporary folder, owned by an
# unprivileged user (PostgreSQL refuses to run as root), listening on 127.0.0.1 only, trusted without a password
# because nothing but this machine can reach it.
#   start  prints the folder and the connection string (to stdout, one line each)
#   stop FOLDER  stops it and removes the folder
set -euo pipefail

bin_folder() {
  local initdb
  initdb=$(command -v initdb 2>/dev/null || ls -d /usr/lib/postgresql/*/bin/initdb 2>/dev/null | sort -V | tail -n 1 || true)
  if [ -z "$initdb" ] || [ ! -x "$initdb" ]; then
    echo "postgres-scratch: initdb not found (apt-get install postgresql)" >&2
    exit 1
  fi
  dirname "$initdb"
}

# Runs a command as the cluster's owner: the current user, or "postgres" when this is root; from the root folder,
# since the owner may not enter the caller's (a clone in root's home).
as_owner() {
  if [ "$(id -u)" -eq 0 ]; then
    (cd / && runuser -u postgres -- "$@")
  else
    "$@"
  fi
}

free_port() {
  local port
  for port in $(seq 55432 55999); do
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
      echo "$port"
      return
    fi
  done
  echo "postgres-scratch: no free port" >&2
  exit 1
}

case "${1:-}" in
  start)
    bin=$(bin_folder)
    folder=$(mktemp -d "${TMPDIR:-/tmp}/tessaro-pg.XXXXXX")
    if [ "$(id -u)" -eq 0 ]; then
      if ! id postgres >/dev/null 2>&1; then
        useradd --system --no-create-home --shell /usr/sbin/nologin postgres
      fi
      chown postgres "$folder"
    fi
    chmod 700 "$folder"
    port=$(free_port)
    as_owner "$bin/initdb" -D "$folder/data" -U tessaro -A trust -E UTF8 --no-locale --no-sync >"$folder/initdb.log"
    as_owner "$bin/pg_ctl" -D "$folder/data" -l "$folder/server.log" -w -o \
      "-c listen_addresses=127.0.0.1 -p $port -k $folder -c max_connections=${TESSARO_PG_MAX_CONNECTIONS:-300}" start >/dev/null
    echo "$folder"
    echo "Host=127.0.0.1;Port=$port;Username=tessaro;Database=postgres"
    ;;
  stop)
    folder=${2:?postgres-scratch stop FOLDER}
    bin=$(bin_folder)
    as_owner "$bin/pg_ctl" -D "$folder/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$folder"
    ;;
  *)
    echo "usage: postgres-scratch.sh start | stop FOLDER" >&2
    exit 2
    ;;
esac
