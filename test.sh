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
status=0
for project in tests/*.Tests/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  out="$results/$name"
  if [ "${ZENTOPO_TEST_ON_DESKTOP:-}" = "1" ] && [ -n "${DISPLAY:-}" ]; then
    test_display="$DISPLAY"
  elif command -v Xvfb >/dev/null 2>&1 && start_display "$name"; then
    :
  else
    # No virtual display: window tests say so clearly and fail (or skip with ZENTOPO_SKIP_WINDOW_TESTS=1).
    test_display=""
  fi
  if ! env DISPLAY="$test_display" WAYLAND_DISPLAY= \
      dotnet test "$project" -c Release --no-build -nologo -v q \
      --logger "trx;LogFileName=$name.trx" --results-directory "$out"; then
    status=1
  fi
  stop_display
  if [ ! -e "$out/$name.trx" ]; then
    echo "FAILED: $name left no results (the test run itself failed)"
    status=1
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
passed=0; failed=0
for f in "$results"/*/*.trx; do
  [ -e "$f" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  p=$(counter passed "$counters")
  q=$(( $(counter failed "$counters") + $(counter error "$counters") + $(counter timeout "$counters") + $(counter aborted "$counters") ))
  if [ $((p + q)) -eq 0 ]; then
    echo "FAILED: $(basename "$f" .trx) ran no tests"
    q=1
  fi
  passed=$((passed + p)); failed=$((failed + q))
done
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ $failed -eq 0 ]
