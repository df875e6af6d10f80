# Sourced by .ci/run: a throw-away PostgreSQL cluster in a temporary folder for the backend store tests.
# Sets CARGAME_TEST_POSTGRES when the cluster is up; defines stop_test_postgres. Never fails the run itself.
start_test_postgres() {
  if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
    echo "Installing: postgresql"
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null \
      || { echo "apt-get failed; the PostgreSQL store tests will be skipped"; return 0; }
  fi
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
  # PostgreSQL refuses to run as root: the cluster belongs to the package's own user.
  local user=postgres
  id "$user" >/dev/null 2>&1 || { echo "no postgres user; the PostgreSQL store tests will be skipped"; return 0; }
  PG_TEST_DIR=$(mktemp -d)
  chown "$user" "$PG_TEST_DIR"
  local port=$(( 40000 + RANDOM % 20000 ))
  local as=(runuser -u "$user" --)
  [ "$(id -u)" -ne 0 ] && as=()
  "${as[@]}" "$bin/initdb" -D "$PG_TEST_DIR/data" -U cargame --auth=trust -E UTF8 >/dev/null 2>&1 \
    || { echo "initdb failed; the PostgreSQL store tests will be skipped"; return 0; }
  "${as[@]}" "$bin/pg_ctl" -D "$PG_TEST_DIR/data" -l "$PG_TEST_DIR/log" -w -t 30 \
    -o "-p $port -k $PG_TEST_DIR -c listen_addresses=127.0.0.1 -c fsync=off" start >/dev/null \
    || { echo "the test PostgreSQL did not start; its store tests will be skipped"; return 0; }
  PG_TEST_BIN=$bin PG_TEST_AS="${as[*]}"
  export CARGAME_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=cargame;Database=postgres"
  echo "Test PostgreSQL on 127.0.0.1:$port"
}

stop_test_postgres() {
  [ -n "${PG_TEST_DIR:-}" ] || return 0
  $PG_TEST_AS "$PG_TEST_BIN/pg_ctl" -D "$PG_TEST_DIR/data" -m immediate stop >/dev/null 2>&1
  rm -rf "$PG_TEST_DIR"
}
