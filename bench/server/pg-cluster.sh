# Sourced by the bench scripts: a throw-away PostgreSQL cluster in a folder, reached only through its socket
# there, with the durable defaults (fsync and synchronous_commit on). initdb and postgres refuse root: as root
# they run as the "postgres" user of Debian's package.
#
#   pg_start DIR [PREFIX...]   initdb into DIR/data and start it (PREFIX: e.g. taskset -c 0-3)
#   pg_createdb DIR NAME       an empty database
#   pg_stop DIR                stop it (the folder is the caller's to delete)
#   pg_connection DIR NAME     the connection string of a database, for CASHOUT_DATABASE

pg_bin="$(command -v initdb >/dev/null && dirname "$(readlink -f "$(command -v initdb)")" || ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)"
[ -x "$pg_bin/initdb" ] || { echo "bench: PostgreSQL is not installed (apt-get install -y postgresql)" >&2; exit 1; }
as_pg=()
[ "$(id -u)" -eq 0 ] && as_pg=(runuser -u postgres --)

pg_start() {
  local dir=$1; shift
  [ "$(id -u)" -eq 0 ] && chown postgres:postgres "$dir"
  "${as_pg[@]}" "$pg_bin/initdb" -D "$dir/data" -U cashout -A trust -E UTF8 --no-locale >/dev/null
  cat >>"$dir/data/postgresql.conf" <<CONF
listen_addresses = ''
unix_socket_directories = '$dir'
unix_socket_permissions = 0700
max_connections = 300
${PG_EXTRA:-}
CONF
  "$@" "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$dir/data" -l "$dir/postgres.log" -w start >/dev/null
}

pg_createdb() { "${as_pg[@]}" "$pg_bin/createdb" -h "$1" -U cashout "$2"; }

pg_stop() { "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$1/data" -m fast -w stop >/dev/null 2>&1 || true; }

pg_connection() { echo "Host=$1;Username=cashout;Database=$2"; }
