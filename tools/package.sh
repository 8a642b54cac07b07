#!/usr/bin/env bash
# Builds the packages a player installs, one per desktop, into dist/ (or OUTPUT):
#   cindrel-VERSION-linux-x64.tar.gz  the game, its art/ folder (the cover's pictures painted at build
#                                     time), a menu entry, the icon in the hicolor sizes, AppStream
#                                     metadata, install.sh and uninstall.sh (into ~/.local)
#   cindrel-VERSION-win-x64.zip       Cindrel.exe carrying the icon and its version information
#   cindrel-VERSION-osx-arm64.zip     Cindrel.app with its Info.plist and .icns icon
# The icons are painted by tools/Cindrel.IconTool at build time. The art/ folder is keyed to the
# build id of the game's assembly, which differs between the three platforms' builds (the regex
# source generator's type names depend on the per-platform build folder), so only the Linux build,
# which can run here to paint it, carries one. CINDREL_DOCS_URL is where docs/
# is served, for the screenshots the software centres show.
# Usage: tools/package.sh VERSION [OUTPUT] [RID...]   (RIDs: linux-x64 win-x64 osx-arm64; all by default)
set -euo pipefail
caller=$(pwd)
cd "$(dirname "$0")/.."

version=${1:-}
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
  echo "Usage: tools/package.sh VERSION [OUTPUT] [RID...]   (VERSION like 0.2.0)" >&2
  exit 2
fi
out=${2:-dist}
# An OUTPUT given on the command line is taken from where the script was started.
if [ $# -ge 2 ] && [[ $out != /* ]]; then out=$caller/$out; fi
shift $(( $# >= 2 ? 2 : 1 ))
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: no package for $rid" >&2; exit 2 ;; esac
done
docs_url=${CINDREL_DOCS_URL:-https://cindrel.example.org/docs}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
id=com.cindrel.riddles
name=cindrel-$version

echo "Painting the icons"
dotnet run --project tools/Cindrel.IconTool -c Release -- "$work/icons" >/dev/null

publish() { # rid [extra msbuild properties...]
  local rid=$1
  shift
  echo "Publishing $rid"
  dotnet publish src/Cindrel.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:Version="$version" "$@" \
    -o "$work/publish/$rid" -v q -nologo >"$work/publish-$rid.log" 2>&1 || { cat "$work/publish-$rid.log" >&2; exit 1; }
}

# Archives list their files in name order, owned by nobody in particular, so two builds compare equal.
tarball() { (cd "$1" && find "$2" -print0 | LC_ALL=C sort -z | tar --null --no-recursion --owner=0 --group=0 --numeric-owner -czf "$3" -T -); }
zipup() { (cd "$1" && find "$2" | LC_ALL=C sort | zip -q -X -@ "$3"); }

for rid in "${rids[@]}"; do
  case $rid in
    linux-x64)
      publish linux-x64
      stage=$work/linux/$name-linux-x64
      mkdir -p "$stage"
      cp "$work/publish/linux-x64/Cindrel" "$stage/Cindrel"
      # The cover's pictures, painted by the publish with the game just built and keyed to its build:
      # the first start on a new data folder loads them instead of painting them.
      [ -d "$work/publish/linux-x64/art" ] || { echo "package.sh: the publish painted no art/ folder" >&2; exit 1; }
      cp -r "$work/publish/linux-x64/art" "$stage/art"
      mkdir -p "$stage/icons"
      cp -r "$work/icons/hicolor" "$stage/icons/"
      cp tools/packaging/linux/$id.desktop "$stage/"
      sed -e "s|@DOCS_URL@|$docs_url|g" -e "s|@VERSION@|$version|g" -e "s|@DATE@|$(date -u +%F)|g" \
        tools/packaging/linux/$id.metainfo.xml > "$stage/$id.metainfo.xml"
      cp tools/packaging/linux/install.sh tools/packaging/linux/uninstall.sh "$stage/"
      printf '%s\n' "$version" > "$stage/VERSION"
      chmod 755 "$stage/Cindrel" "$stage/install.sh" "$stage/uninstall.sh"
      rm -f "$out/$name-linux-x64.tar.gz"
      tarball "$work/linux" "$name-linux-x64" "$out/$name-linux-x64.tar.gz"
      ;;
    win-x64)
      # The icon goes into the executable's resources, beside the version the SDK writes there.
      publish win-x64 -p:ApplicationIcon="$work/icons/$id.ico"
      stage=$work/win/$name-win-x64
      mkdir -p "$stage"
      cp "$work/publish/win-x64/Cindrel.exe" "$stage/"
      rm -f "$out/$name-win-x64.zip"
      zipup "$work/win" "$name-win-x64" "$out/$name-win-x64.zip"
      ;;
    osx-arm64)
      publish osx-arm64
      app=$work/mac/Cindrel.app
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp "$work/publish/osx-arm64/Cindrel" "$app/Contents/MacOS/Cindrel"
      chmod 755 "$app/Contents/MacOS/Cindrel"
      cp "$work/icons/$id.icns" "$app/Contents/Resources/"
      sed -e "s|@VERSION@|$version|g" tools/packaging/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      rm -f "$out/$name-osx-arm64.zip"
      zipup "$work/mac" Cindrel.app "$out/$name-osx-arm64.zip"
      ;;
  esac
  echo "Wrote $out/$(ls "$out" | grep -F "$name-$rid")"
done
