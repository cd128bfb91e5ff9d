#!/usr/bin/env bash
# Makes the release packages into dist/, named with the version from Directory.Build.props:
#
#   bash tools/package.sh                  # every package below
#   bash tools/package.sh linux-x64 ...    # only the packages of the systems named
#
#   linux-x64  quorrel-VERSION-linux-x64.tar.gz  and  quorrel_VERSION_amd64.deb
#   win-x64    quorrel-VERSION-win-x64.zip        (a GUI program with its icon and version information)
#   osx-arm64  quorrel-VERSION-osx-arm64.zip      (Quorrel.app, unsigned)
#   osx-x64    quorrel-VERSION-osx-x64.zip        (Quorrel.app, unsigned)
#
# Each is self-contained (no .NET install needed): one trimmed executable, compiled ahead (ready to
# run) for a quicker start, beside raylib's native library and the assets. Needs the .NET 10 SDK (the runtime packs come from NuGet), zip, and dpkg-deb
# for the .deb. The icons are the committed ones in packaging/icons (tools/make-icons.sh makes them).
set -euo pipefail
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)
[[ -n "$version" ]] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
dist="$root/dist"
all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
((${#rids[@]})) || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  [[ " ${all[*]} " == *" $rid "* ]] || { echo "package: unknown system \"$rid\" (known: ${all[*]})" >&2; exit 2; }
done

need() { command -v "$1" >/dev/null || { echo "package: '$1' not found ($2)" >&2; exit 1; }; }
need dotnet "install the .NET 10 SDK"
need zip "apt-get install zip"
[[ " ${rids[*]} " != *" linux-x64 "* ]] || need dpkg-deb "apt-get install dpkg"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

# The .NET runtime's own licence and notices travel with every self-contained package.
runtime_notices() {
  local rid=$1 into=$2 pack
  pack=$(ls -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid"/10.* 2>/dev/null | sort -V | tail -n 1)
  if [[ -n "$pack" ]]; then
    cp "$pack/LICENSE.TXT" "$into/dotnet-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$into/dotnet-THIRD-PARTY-NOTICES.txt"
  fi
}

# Publishes the game for one system into $work/$rid/bin: the executable and raylib's library.
publish() {
  local rid=$1
  echo "package: publishing $rid"
  # The build goes to a folder of its own, so it neither meets nor disturbs a build in the tree.
  QBUILD="$work/build" dotnet publish src/Quorrel.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$work/$rid/bin" -v quiet -nologo >"$work/$rid.log" 2>&1 || { cat "$work/$rid.log" >&2; exit 1; }
}

# The folder every package holds: the program, its library, the assets, the licences.
lay_out() {
  local rid=$1 into=$2
  mkdir -p "$into/licences"
  cp -R "$work/$rid/bin/." "$into/"
  cp -R assets "$into/assets"
  cp packaging/licences/NOTICE.txt "$into/licences/"
  runtime_notices "$rid" "$into/licences"
}

hicolor_icons() {
  local into=$1
  for size in 48 64 128 256 512; do
    mkdir -p "$into/${size}x${size}/apps"
    cp "packaging/icons/quorrel-$size.png" "$into/${size}x${size}/apps/quorrel.png"
  done
}

package_linux() {
  local name="quorrel-$version-linux-x64"
  local dir="$work/linux-x64/$name"
  lay_out linux-x64 "$dir"
  cp packaging/linux/quorrel.desktop packaging/linux/install.sh "$dir/"
  chmod +x "$dir/install.sh" "$dir/quorrel"
  hicolor_icons "$dir/icons/hicolor"
  tar -C "$work/linux-x64" --owner=0 --group=0 -czf "$dist/$name.tar.gz" "$name"

  # The system package: the game in /opt/quorrel, the command /usr/bin/quorrel, the menu entry and icons.
  local deb="$work/deb"
  mkdir -p "$deb/DEBIAN" "$deb/opt/quorrel" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/doc/quorrel"
  cp -R "$work/linux-x64/bin/." "$deb/opt/quorrel/"
  cp -R assets "$deb/opt/quorrel/assets"
  cp -R "$dir/licences" "$deb/opt/quorrel/licences"
  ln -s ../../opt/quorrel/quorrel "$deb/usr/bin/quorrel"
  cp packaging/linux/quorrel.desktop "$deb/usr/share/applications/"
  hicolor_icons "$deb/usr/share/icons/hicolor"
  cp packaging/licences/NOTICE.txt "$deb/usr/share/doc/quorrel/copyright"
  # What the window opens at run time (GLFW and miniaudio load these by name; .ci/run has the same
  # list), and ICU, which .NET reads for the system's language.
  cat >"$deb/DEBIAN/control" <<EOF
Package: quorrel
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: Quorrel developers <quorrel@localhost>
Installed-Size: $(du -sk --exclude=DEBIAN "$deb" | cut -f1)
Depends: libc6, libgl1, libx11-6, libx11-xcb1, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6, libxrender1, libasound2t64 | libasound2, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67
Recommends: libglx-mesa0, libgl1-mesa-dri
Homepage: https://quorrel.invalid/
Description: calm, colourful puzzle game for small children
 Children of two to five drag animals onto their outlines, put pictures back
 together, sort animals into wild and farm or land and water, and turn over
 cards to find pairs. No ads, no purchases, no accounts; a small gate keeps
 the parents' settings away from small fingers.
EOF
  find "$deb" -type d -exec chmod 755 {} +
  dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/quorrel_${version}_amd64.deb" >/dev/null
}

package_windows() {
  local name="quorrel-$version-win-x64"
  local dir="$work/win-x64/$name"
  lay_out win-x64 "$dir"
  (cd "$work/win-x64" && zip -qr -9 "$dist/$name.zip" "$name")
}

package_macos() {
  local rid=$1 name="quorrel-$version-$rid"
  local minimum=11.0
  local app="$work/$rid/$name/Quorrel.app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -R "$work/$rid/bin/." "$app/Contents/MacOS/"
  chmod +x "$app/Contents/MacOS/quorrel"
  cp -R assets "$app/Contents/Resources/assets"
  mkdir -p "$app/Contents/Resources/licences"
  cp packaging/licences/NOTICE.txt "$app/Contents/Resources/licences/"
  runtime_notices "$rid" "$app/Contents/Resources/licences"
  cp packaging/icons/quorrel.icns "$app/Contents/Resources/"
  sed -e "s|@VERSION@|$version|g" -e "s|@MINIMUM_MACOS@|$minimum|g" packaging/macos/Info.plist.in >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  (cd "$work/$rid/$name" && zip -qry -9 "$dist/$name.zip" Quorrel.app)
}

for rid in "${rids[@]}"; do
  publish "$rid"
  case $rid in
    linux-x64) package_linux ;;
    win-x64) package_windows ;;
    osx-*) package_macos "$rid" ;;
  esac
done

echo "package: version $version, in dist/:"
for f in "$dist"/*"$version"*; do
  awk -v n="$(basename "$f")" -v b="$(stat -c %s "$f")" 'BEGIN { printf "  %-40s %5.1f MB\n", n, b / 1048576 }'
done
