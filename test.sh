#!/usr/bin/env bash
# Installs what the tests need (virtual X server, Mesa GL, fonts, xdotool), builds, and runs every test.
# Ends with one line: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
command -v xwininfo >/dev/null 2>&1 || need_pkgs+=(x11-utils)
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
trap 'rm -rf "$results"' EXIT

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

# One test project at a time, each on a virtual display of its own: window tests start real
# windows and send them input, and windows of two projects on one display would catch each
# other's clicks.
run_project() {
  dotnet test "$1" -c Release --no-build -nologo -v q \
    --logger "trx;LogFilePrefix=$(basename "$1" .csproj)" --results-directory "$results"
}

status=0
for project in tests/*.Tests/*.Tests.csproj; do
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run_project); results='$results'; run_project '$project'" || status=1
  else
    run_project "$project" || status=1
  fi
done

# Say what failed and why: the quiet run above shows only the names.
for f in "$results"/*.trx; do
  [ -e "$f" ] || continue
  grep -o 'testName="[^"]*"[^>]*outcome="Failed"' "$f" | sed 's/^testName="\([^"]*\)".*/FAILED: \1/'
  sed -n '/<ErrorInfo>/,/<\/ErrorInfo>/p' "$f" | sed -e 's/<[^>]*>//g' -e 's/&lt;/</g; s/&gt;/>/g; s/&quot;/"/g; s/&amp;/\&/g' | head -60
done

passed=0; failed=0
for f in "$results"/*.trx; do
  [ -e "$f" ] || continue
  p=$(grep -o 'passed="[0-9]*"' "$f" | head -1 | grep -o '[0-9]*')
  q=$(grep -o 'failed="[0-9]*"' "$f" | head -1 | grep -o '[0-9]*')
  passed=$((passed + ${p:-0})); failed=$((failed + ${q:-0}))
done
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ $failed -eq 0 ]
