#!/usr/bin/env bash
# Restores, builds and runs every test project. Window tests need a display: they run under xvfb-run (installed
# from Debian's xvfb when missing and we are root, as are the fonts they draw every language with: Debian's
# fonts-noto-cjk and fonts-droid-fallback), so they never open, move or fullscreen windows on a desktop in use; only
# without xvfb-run do they use the display there is. Then the linux-x64 release is packaged and the packaged game
# plays a few hundred frames from a fresh data folder, with the .NET SDK out of its sight.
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
fi

runner=()
if ! command -v xvfb-run >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing xvfb for the window tests"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb >/dev/null
  else
    echo "test.sh: no display and no xvfb-run; install Debian's xvfb package to run the window tests" >&2
    exit 1
  fi
fi
if command -v xvfb-run >/dev/null 2>&1; then runner=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi

for project in "${windowed[@]}"; do
  "${runner[@]}" dotnet test "$project" --no-build -c Debug --logger "console;verbosity=normal" || status=1
done

# The packaged game on its own: no dotnet on PATH, no DOTNET_ROOT, and as root the SDK's folders hidden from it.
release=$(mktemp -d)
trap 'rm -rf "$release"' EXIT
if DIST="$release/dist" tools/package.sh linux-x64; then
  game=$(echo "$release"/dist/gloomkeep-*-linux-x64)
  data="$release/data"
  play=(env -u DOTNET_ROOT PATH=/usr/local/bin:/usr/bin:/bin "${runner[@]}" "$game/Gloomkeep" --data-dir "$data" --frames 400
        --script "wait 2.5; key Enter; wait 2; key Enter")
  sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
  if [ "$(id -u)" = "0" ] && command -v unshare >/dev/null 2>&1 && unshare --mount true 2>/dev/null; then
    hide="mount --bind '$release/empty' '$sdk'"
    [ -d "$HOME/.dotnet" ] && hide="$hide && mount --bind '$release/empty' '$HOME/.dotnet'"
    mkdir -p "$release/empty"
    unshare --mount --propagation private bash -c "$hide && ! command -v dotnet >/dev/null && exec \"\$@\"" play "${play[@]}" \
      && packaged=0 || packaged=$?
  else
    "${play[@]}" && packaged=0 || packaged=$?
  fi
  if [ "$packaged" -ne 0 ] || ! ls "$data"/data/logs/gloomkeep-*.log >/dev/null 2>&1 || grep -q '\[Error\]' "$data"/data/logs/gloomkeep-*.log; then
    echo "test.sh: the packaged game did not run cleanly (exit $packaged)" >&2
    cat "$data"/data/logs/gloomkeep-*.log >&2 2>/dev/null || true
    status=1
  else
    echo "test.sh: the packaged game ran 400 frames without .NET installed ($(du -sh "$game" | cut -f1))"
  fi
else
  echo "test.sh: packaging linux-x64 failed" >&2
  status=1
fi

if [ "$status" -ne 0 ]; then
  echo "test.sh: some tests failed" >&2
fi
exit "$status"
