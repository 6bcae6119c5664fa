#!/usr/bin/env bash
# Builds the game for the desktops into dist/: one self-contained archive per platform with the
# game, its assets and a short how-to-play text. Nothing else needs to be installed to play.
#   tools/publish.sh                 all three platforms
#   tools/publish.sh linux-x64       only the ones named (linux-x64, win-x64, osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=(linux-x64 win-x64 osx-arm64)

version=$(dotnet msbuild src/Shardkeep/Shardkeep.csproj -nologo -getProperty:Version)
version=${version%.0}
mkdir -p dist
work=$(mktemp -d /tmp/shardkeep-publish.XXXXXX)
trap 'rm -rf "$work"' EXIT

for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64) start='Unpack the archive and run ./Shardkeep in its folder.' ;;
    win-x64) start='Unzip the archive and double-click Shardkeep.exe in its folder.' ;;
    osx-arm64) start='Unpack the archive and run ./Shardkeep in its folder from a terminal
(the first time, allow it under System Settings > Privacy & Security).' ;;
    *) echo "publish.sh: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  name="Shardkeep-$version-$rid"
  folder="$work/$name"
  echo "== $name"
  dotnet publish src/Shardkeep/Shardkeep.csproj -c Release -r "$rid" --self-contained -nologo -v q \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$folder"
  text=$(<tools/how-to-play.txt)
  text=${text//\{VERSION\}/$version}
  text=${text//\{START\}/$start}
  if [ "$rid" = win-x64 ]; then
    printf '%s\n' "$text" | sed 's/$/\r/' > "$folder/HOW-TO-PLAY.txt"
    rm -f "dist/$name.zip"
    (cd "$work" && zip -qr9 "$OLDPWD/dist/$name.zip" "$name")
    echo "   dist/$name.zip"
  else
    printf '%s\n' "$text" > "$folder/HOW-TO-PLAY.txt"
    chmod +x "$folder/Shardkeep"
    tar -C "$work" -czf "dist/$name.tar.gz" "$name"
    echo "   dist/$name.tar.gz"
  fi
done
