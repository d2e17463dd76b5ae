#!/usr/bin/env bash
# Restores, builds and runs every test project. Window tests need a display: without one they run
# under xvfb-run, which is installed (Debian's xvfb) when missing and we are root, as are the fonts they draw
# every language with (Debian's fonts-noto-cjk and fonts-droid-fallback).
set -euo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet restore Gloomkeep.sln
dotnet build Gloomkeep.sln --no-restore -c Debug

status=0
headless=()
windowed=()
for project in tests/*.Tests/*.Tests.csproj; do
  if grep -q '<WindowTests>true</WindowTests>' "$project"; then windowed+=("$project"); else headless+=("$project"); fi
done

for project in "${headless[@]}"; do
  dotnet test "$project" --no-build -c Debug --logger "console;verbosity=normal" || status=1
done

if [ ${#windowed[@]} -gt 0 ]; then
  # The window tests draw every language with Debian's CJK fonts installed beside Droid's fallback font (which has
  # no ASCII and must never blank a label), so both are installed when missing and we are root.
  if command -v dpkg-query >/dev/null 2>&1; then
    fonts=()
    for package in fonts-noto-cjk fonts-droid-fallback; do
      dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || fonts+=("$package")
    done
    if [ ${#fonts[@]} -gt 0 ]; then
      if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing ${fonts[*]} for the window tests"
        apt-get update -qq
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${fonts[@]}" >/dev/null
      else
        echo "test.sh: ${fonts[*]} missing; the window tests check only the languages this machine's fonts draw" >&2
      fi
    fi
  fi

  runner=()
  if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    if ! command -v xvfb-run >/dev/null 2>&1; then
      if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing xvfb for the window tests"
        apt-get update -qq
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb >/dev/null
      else
        echo "test.sh: no display and no xvfb-run; install Debian's xvfb package to run the window tests" >&2
        exit 1
      fi
    fi
    runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
  fi
  for project in "${windowed[@]}"; do
    "${runner[@]}" dotnet test "$project" --no-build -c Debug --logger "console;verbosity=normal" || status=1
  done
fi

if [ "$status" -ne 0 ]; then
  echo "test.sh: some tests failed" >&2
fi
exit "$status"
