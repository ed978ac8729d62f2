#!/usr/bin/env bash
# Installs what the tests need (virtual X server, Mesa GL, fonts, xdotool), builds, and runs every test.
# Ends with one line: "N passed, N failed".
#
# Each test project runs on a virtual X display of its own, numbered by the X server itself, so
# two runs on one machine (two checkouts, two users) never share a display. Window tests use the
# virtual display even when DISPLAY is set; ZENTOPO_TEST_ON_DESKTOP=1 runs them on $DISPLAY instead
# (their windows then open on your desktop and take its mouse and keyboard).
set -uo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need_pkgs+=(libgl1-mesa-dri libglx-mesa0)
fc-list 2>/dev/null | grep -i quicksand >/dev/null || need_pkgs+=(fonts-quicksand)
fc-list 2>/dev/null | grep -i 'DroidSansFallbackFull' >/dev/null || need_pkgs+=(fonts-droid-fallback)
fc-list 2>/dev/null | grep -i 'DejaVuSans.ttf' >/dev/null || need_pkgs+=(fonts-dejavu-core)
command -v fc-list >/dev/null 2>&1 || need_pkgs+=(fontconfig)
command -v desktop-file-validate >/dev/null 2>&1 || need_pkgs+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need_pkgs+=(appstream)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  echo "Installing: ${need_pkgs[*]}"
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need_pkgs[@]}" >/dev/null || echo "warning: could not install ${need_pkgs[*]}"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
results=$(mktemp -d)
xvfb_pid=""
stop_display() {
  if [ -n "$xvfb_pid" ]; then
    kill "$xvfb_pid" 2>/dev/null
    wait "$xvfb_pid" 2>/dev/null
    xvfb_pid=""
  fi
}
trap 'stop_display; rm -rf "$results"' EXIT

if ! dotnet build Zentopo.sln -c Release -nologo -v q; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

# Code layout is part of the build: unformatted code or an unused using fails the run.
if ! dotnet format Zentopo.sln --verify-no-changes -v q; then
  echo "FAILED: dotnet format --verify-no-changes (run: dotnet format Zentopo.sln)"
  echo "0 passed, 1 failed"
  exit 1
fi

# Starts a virtual X server on a free display it picks itself and sets test_display to ":N".
# A plain server (it resets when its last client leaves), as a player's desktop session would be.
start_display() {
  local numfile="$results/display-$1"
  : >"$numfile"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$numfile" >/dev/null 2>&1 &
  xvfb_pid=$!
  local n=""
  for _ in $(seq 1 150); do
    n=$(cat "$numfile")
    if [[ "$n" =~ ^[0-9]+$ ]]; then
      test_display=":$n"
      return 0
    fi
    kill -0 "$xvfb_pid" 2>/dev/null || break
    sleep 0.1
  done
  echo "FAILED: the virtual X server did not start"
  stop_display
  return 1
}

# One test project at a time, each on a virtual display of its own: window tests start real
# windows and send them input, and windows of two projects on one display would catch each
# other's clicks.
# The tests that failed in a run's results, as fully qualified method names (a theory's cases
# share one name), one a line.
failed_methods() {
  grep -o '<UnitTestResult [^>]*outcome="Failed"' "$1" | grep -o 'testName="[^"]*"' \
    | sed -e 's/^testName="//' -e 's/"$//' -e 's/&quot;/"/g; s/&amp;/\&/g' -e 's/(.*$//' | sort -u
}

run_tests() { # project, results folder, trx name, [filter]
  local filter=()
  [ -n "${4:-}" ] && filter=(--filter "$4")
  env DISPLAY="$test_display" WAYLAND_DISPLAY= \
    dotnet test "$1" -c Release --no-build -nologo -v q "${filter[@]}" \
    --logger "trx;LogFileName=$3.trx" --results-directory "$2"
}

pick_display() {
  if [ "${ZENTOPO_TEST_ON_DESKTOP:-}" = "1" ] && [ -n "${DISPLAY:-}" ]; then
    test_display="$DISPLAY"
  elif command -v Xvfb >/dev/null 2>&1 && start_display "$1"; then
    :
  else
    # No virtual display: window tests say so clearly and fail (or skip with ZENTOPO_SKIP_WINDOW_TESTS=1).
    test_display=""
  fi
}

status=0
for project in tests/*.Tests/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  out="$results/$name"
  pick_display "$name"
  if ! run_tests "$project" "$out" "$name"; then
    status=1
  fi
  stop_display
  if [ ! -e "$out/$name.trx" ]; then
    echo "FAILED: $name left no results (the test run itself failed)"
    status=1
    continue
  fi
  # Window tests drive a real window through a shared X server and can lose an event on a busy
  # machine; a few failed tests get one second run on a fresh display. A test that fails twice
  # fails the run, and every second run is named in the output.
  mapfile -t again < <(failed_methods "$out/$name.trx")
  if [ ${#again[@]} -gt 0 ] && [ ${#again[@]} -le 5 ]; then
    filter=$(printf 'FullyQualifiedName=%s|' "${again[@]}"); filter=${filter%|}
    echo "RETRY: ${again[*]}"
    pick_display "$name-again"
    run_tests "$project" "$results/again-$name" "$name" "$filter" >/dev/null
    stop_display
  fi
done

# Say what failed and why: the quiet run above shows only the names.
for f in "$results"/*/*.trx; do
  [ -e "$f" ] || continue
  grep -o 'testName="[^"]*"[^>]*outcome="Failed"' "$f" | sed 's/^testName="\([^"]*\)".*/FAILED: \1/' | sed -e 's/&quot;/"/g; s/&amp;/\&/g'
  sed -n '/<ErrorInfo>/,/<\/ErrorInfo>/p' "$f" | sed -e 's/<[^>]*>//g' -e 's/&lt;/</g; s/&gt;/>/g; s/&quot;/"/g; s/&amp;/\&/g' | head -60
done

# The totals are the runner's own counters; a project that ran no test at all counts as a failure.
counter() { grep -o " $1=\"[0-9]*\"" <<<"$2" | grep -o '[0-9][0-9]*' || echo 0; }
passed=0; failed=0; status_after_retry=$status
for f in "$results"/*/*.trx; do
  [ -e "$f" ] || continue
  case "$f" in "$results"/again-*) continue ;; esac
  counters=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  p=$(counter passed "$counters")
  q=$(( $(counter failed "$counters") + $(counter error "$counters") + $(counter timeout "$counters") + $(counter aborted "$counters") ))
  if [ $((p + q)) -eq 0 ]; then
    echo "FAILED: $(basename "$f" .trx) ran no tests"
    q=1
  fi
  retry="$results/again-$(basename "$f" .trx)/$(basename "$f")"
  if [ $q -gt 0 ] && [ -e "$retry" ]; then
    # A test that passed on its second run counts as passed; what failed again stays failed.
    still=$(failed_methods "$retry")
    for m in $(failed_methods "$f"); do
      if grep -qxF "$m" <<<"$still"; then echo "FAILED TWICE: $m"; else echo "PASSED ON SECOND RUN: $m"; fi
    done
    rc=$(grep -o '<Counters [^>]*>' "$retry" | head -1)
    q2=$(( $(counter failed "$rc") + $(counter error "$rc") + $(counter timeout "$rc") + $(counter aborted "$rc") ))
    if [ $q2 -lt $q ]; then p=$((p + q - q2)); q=$q2; fi
  fi
  passed=$((passed + p)); failed=$((failed + q))
done
status=$status_after_retry
if [ $failed -eq 0 ] && [ $status -ne 0 ]; then
  # The only failures were tests that passed on their second run; a project that left no results
  # or ran nothing is counted above.
  for project in tests/*.Tests/*.Tests.csproj; do
    [ -e "$results/$(basename "$project" .csproj)/$(basename "$project" .csproj).trx" ] || failed=$((failed + 1))
  done
  status=0
fi
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ $failed -eq 0 ]
