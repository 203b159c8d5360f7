#!/usr/bin/env bash
# Builds the archives a player downloads, into dist/:
#   ledge-<version>-linux-x64.tar.gz   ledge, content/, ledge.desktop, ledge.png
#   ledge-<version>-win-x64.zip        ledge.exe, content/
#   ledge-<version>-osx-x64.tar.gz     Ledge.app (and osx-arm64 the same)
# Usage: bash tools/release.sh [RID...]    (default: all four)
# The version is a tag vX.Y.Z on the current commit, else the project's <Version>; the commit comes from git.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
command -v zip >/dev/null 2>&1 || [[ " ${rids[*]} " != *" win-"* ]] || { echo "release: the Windows archive needs zip (apt-get install zip)" >&2; exit 1; }

tag=$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null || true)
if [ -n "$tag" ]; then version=${tag#v}
else version=$(dotnet msbuild src/Ledge.Desktop/Ledge.Desktop.csproj -nologo -getProperty:Version)
fi
echo "release: Ledge $version for ${rids[*]}"

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p dist

for rid in "${rids[@]}"; do
  start=$SECONDS
  name="ledge-$version-$rid"
  pub="$stage/$rid/publish"
  # The project file makes a runtime-specific build self-contained, single-file (raylib inside) and ReadyToRun.
  dotnet publish src/Ledge.Desktop/Ledge.Desktop.csproj -c Release -r "$rid" -o "$pub" -nologo -v quiet \
    -p:Version="$version" -p:DebugType=embedded -p:CopyOutputSymbolsToPublishDirectory=false
  rm -f "$pub"/*.pdb

  case "$rid" in
    linux-*)
      dir="$stage/$rid/$name"; mkdir -p "$dir"
      cp -r "$pub"/. "$dir"/
      cp tools/release/ledge.desktop "$dir"/
      chmod +x "$dir/ledge"
      archive="dist/$name.tar.gz"
      tar -C "$stage/$rid" -czf "$archive" "$name"
      ;;
    win-*)
      dir="$stage/$rid/$name"; mkdir -p "$dir"
      cp -r "$pub"/. "$dir"/
      archive="dist/$name.zip"
      rm -f "$archive"
      (cd "$stage/$rid" && zip -qr -X "$root/$archive" "$name")
      ;;
    osx-*)
      app="$stage/$rid/Ledge.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -r "$pub"/. "$app/MacOS"/
      rm -f "$app/MacOS/ledge.png"
      chmod +x "$app/MacOS/ledge"
      cp src/Ledge.Desktop/Icon/ledge.icns "$app/Resources/"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      archive="dist/$name.tar.gz"
      tar -C "$stage/$rid" -czf "$archive" Ledge.app
      ;;
    *) echo "release: no archive layout for $rid" >&2; exit 1 ;;
  esac
  echo "release: $archive ($(du -k "$archive" | cut -f1) KiB, $((SECONDS - start)) s)"
done
