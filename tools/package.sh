#!/usr/bin/env bash
# Makes the release: a self-contained, ready-to-run folder of the game for each runtime asked (linux-x64,
# win-x64 and osx-arm64 when none is named), and an archive of each, in dist/. Each folder holds the game as one
# trimmed, ready-to-run executable, raylib's native library, the Resources folder and the game's icon as a PNG;
# the Linux one also a desktop entry and the script that installs it. Nothing needs .NET on the player's machine.
#
#   tools/package.sh                 # all three
#   tools/package.sh linux-x64       # just one
#   DIST=/tmp/out tools/package.sh   # somewhere else than dist/
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
dist="${DIST:-dist}"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }

mkdir -p "$dist"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The icon is painted by the game's own art code, with a build that runs here: the package for this machine when
# it is among those asked (made first), otherwise a build of its own.
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) here=linux-x64 ;;
  Linux-aarch64) here=linux-arm64 ;;
  Darwin-arm64) here=osx-arm64 ;;
  *) here="" ;;
esac
ordered=()
for rid in "${rids[@]}"; do [ "$rid" = "$here" ] && ordered=("$rid" "${ordered[@]}") || ordered+=("$rid"); done
rids=("${ordered[@]}")
paint_icon() {
  if [ -x "$1" ]; then "$1" --icon "$work/gloomkeep.png" >/dev/null; return; fi
  dotnet build src/Gloomkeep.Desktop -c Release -v quiet -nologo -o "$work/painter" >/dev/null
  dotnet "$work/painter/Gloomkeep.dll" --icon "$work/gloomkeep.png" >/dev/null
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|linux-arm64|win-x64|win-arm64|osx-arm64|osx-x64) ;;
    *) echo "package.sh: \"$rid\" is not a runtime raylib ships for (linux-x64, win-x64, osx-arm64, ...)" >&2; exit 2 ;;
  esac
  name="gloomkeep-$version-$rid"
  folder="$dist/$name"
  rm -rf "$folder" "$dist/$name.tar.gz" "$dist/$name.zip"
  echo "package.sh: $name"
  # Trimmed (the game's own code keeps what reflection needs), one file, compiled ahead for a quick start.
  dotnet publish src/Gloomkeep.Desktop -c Release -r "$rid" --self-contained -v quiet -nologo \
    -p:PublishTrimmed=true -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none \
    -o "$folder" >/dev/null
  if [ ! -f "$work/gloomkeep.png" ]; then
    if [ "$rid" = "$here" ]; then paint_icon "$folder/Gloomkeep"; else paint_icon ""; fi
  fi
  cp "$work/gloomkeep.png" "$folder/gloomkeep.png"

  case "$rid" in
    linux-*)
      cat > "$folder/gloomkeep.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Gloomkeep
GenericName=Maze game
Comment=Take every key and reach the door before the zombies find you
Exec=Gloomkeep
Icon=gloomkeep
Terminal=false
Categories=Game;ActionGame;
Keywords=maze;zombies;puzzle;
StartupWMClass=Gloomkeep
EOF
      cat > "$folder/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Puts Gloomkeep in the desktop's menu for this user: the entry points at this folder, wherever it lies.
set -e
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/gloomkeep.png" "$data/icons/hicolor/256x256/apps/gloomkeep.png"
sed -e "s|^Exec=.*|Exec=\"$here/Gloomkeep\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/gloomkeep.png|" \
  "$here/gloomkeep.desktop" > "$data/applications/gloomkeep.desktop"
echo "Gloomkeep is in the menu ($data/applications/gloomkeep.desktop)."
EOF
      chmod +x "$folder/install-desktop-entry.sh" "$folder/Gloomkeep"
      ;;
  esac

  if [[ "$rid" == win-* ]]; then
    (cd "$dist" && zip -qr "$name.zip" "$name")
    archive="$dist/$name.zip"
  else
    tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
    archive="$dist/$name.tar.gz"
  fi
  echo "package.sh: $folder ($(du -sh "$folder" | cut -f1)), $archive ($(du -h "$archive" | cut -f1))"
done
