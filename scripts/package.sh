#!/usr/bin/env bash
# Builds the game's releases for players who have no .NET: one archive per platform in dist/ (or --out DIR), each a
# folder gridiron-VERSION-RID/ holding the game (self-contained, trimmed, one executable), raylib's native library,
# content/ (with the fonts and their licence), README.txt for the player and LICENSE. The Linux one adds a desktop
# entry, its icon and a script that puts both in the desktop's menu; the Windows executable carries its icon and
# version in its resources (the project sets them); on macOS the game is the application Gridiron.app (Info.plist,
# the executable and raylib in Contents/MacOS, content/ and the icon in Contents/Resources).
#
#   scripts/package.sh                      all platforms: linux-x64 win-x64 osx-x64 osx-arm64
#   scripts/package.sh --rid linux-x64      one platform (--rid may be given more than once)
#   scripts/package.sh --out DIR            archives into DIR instead of dist/
#
# It needs the .NET 10 SDK and a reachable NuGet feed (for the runtime of each platform), tar, and zip for Windows.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rids+=("${2:?--rid needs a platform, e.g. linux-x64}"); shift 2 ;;
    --out) out="${2:?--out needs a folder}"; shift 2 ;;
    -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

project="$root/src/Gridiron.Desktop/Gridiron.Desktop.csproj"
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "package.sh: no release for '$rid': raylib's package ships natives for linux-x64, win-x64, osx-x64 and osx-arm64" >&2; exit 2 ;;
  esac
  name="gridiron-$version-$rid"
  dir="$stage/$name"
  echo "== $name"
  dotnet publish "$project" -c Release -r "$rid" -o "$dir" -nologo -v quiet
  rm -f "$dir"/*.pdb
  case "$rid" in
    osx-*)
      # An application bundle: macOS shows it with its icon and name and opens it with a double-click. The game
      # finds its content in Contents/Resources when it runs from Contents/MacOS.
      published="$stage/$name.published"
      mv "$dir" "$published"
      app="$dir/Gridiron.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      mv "$published/content" "$app/Resources/content"
      mv "$published"/* "$app/MacOS/"
      rmdir "$published"
      sed "s/@VERSION@/$version/g" "$root/packaging/Info.plist" > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      cp "$root/packaging/gridiron.icns" "$app/Resources/gridiron.icns"
      ;;
  esac
  chmod -R u+rwX,go+rX,go-w "$dir"
  cp "$root/LICENSE" "$dir/LICENSE"
  cp "$root/packaging/README.txt" "$dir/README.txt"
  case "$rid" in
    linux-*)
      cp "$root/content/icon.png" "$dir/gridiron.png"
      cp "$root/packaging/gridiron.desktop" "$dir/gridiron.desktop"
      install -m 755 "$root/packaging/install-desktop-entry.sh" "$dir/install-desktop-entry.sh"
      ;;
  esac
  case "$rid" in
    win-*)
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$stage" && zip -qr -9 "$archive" "$name")
      ;;
    *)
      archive="$out/$name.tar.gz"
      tar -C "$stage" -czf "$archive" "$name"
      ;;
  esac
  echo "$(du -k "$archive" | cut -f1) KiB  $archive  ($(du -sk "$dir" | cut -f1) KiB unpacked)"
done
