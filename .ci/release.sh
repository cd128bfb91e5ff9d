#!/usr/bin/env bash
# The release packages, checked as a distribution and a parent would: built twice by tools/package.sh
# (the two runs must give the same bytes), read by the tools distributions use (lintian,
# desktop-file-validate, appstreamcli, dpkg-shlibdeps), unpacked in a scratch folder out of reach of the
# source tree's assets/ and started from there. The Windows and macOS packages are checked as far as
# this machine can: the exe's resources, the installer under Wine, the bundle's Info.plist and the
# binaries' macOS minimum. Run by .ci/run under no display; the window runs use xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

# Who answers for these packages, which are checks and never published: a reserved host says that no
# one reads the address. A release names its own (docs/packaging.md).
export DEBFULLNAME="Quorrel release check" DEBEMAIL=release-check@quorrel.invalid
maintainer="$DEBFULLNAME <$DEBEMAIL>"

# A page with a reserved host name never loads, and one that is no single web address would break the
# fields it goes into; a .deb needs whoever answers for it. The packaging refuses each before it builds.
refused() {
  local said=$1 rc
  shift
  set +e
  "$@" bash tools/package.sh linux-x64 >/dev/null 2>"$scratch/refused.txt"
  rc=$?
  set -e
  ((rc == 2)) && grep -q "$said" "$scratch/refused.txt" \
    || { echo "release: tools/package.sh did not refuse $* (exit $rc):"; cat "$scratch/refused.txt"; exit 1; }
}
scratch=$(mktemp -d /tmp/quorrel-release.XXXXXX)
# A leftover process still writing in the scratch folder must not turn a passing check into a failure.
trap 'rm -rf "$scratch" 2>/dev/null || { sleep 2; rm -rf "$scratch" 2>/dev/null; } || true' EXIT
case "$scratch" in "$root"/*) echo "release: the scratch folder is inside the source tree"; exit 1 ;; esac
for page in https://quorrel.invalid/ https://quorrel.example/ https://www.example.com/ https://quorrel.test/ https://localhost/; do
  refused "reserved host name" env QUORREL_WEB_PAGE=$page
done
refused "holds what no web address does" env "QUORREL_WEB_PAGE=https://quorrel.org/a page"
refused "holds what no web address does" env "QUORREL_WEB_PAGE=https://quorrel.org/"$'\n'"Depends: quorrel"
refused "set DEBFULLNAME" env -u DEBEMAIL
refused "set DEBFULLNAME" env DEBEMAIL=release-check@localhost
echo "release: tools/package.sh refuses a web page with a reserved host name or what no address holds, and a .deb with no one to answer for it"

version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)
web_page=${QUORREL_WEB_PAGE-$(dotnet msbuild src/Quorrel.Game -getProperty:QuorrelWebPage -nologo)}
dist="$root/dist"
check() { python3 "$root/.ci/check_packages.py" "$@"; }

# ---- two runs, the same bytes ---------------------------------------------------------------------
rm -f "$dist"/*"$version"*
bash tools/package.sh
(cd "$dist" && sha256sum -- *"$version"*) >"$scratch/first.sha256"
bash tools/package.sh >/dev/null
if ! (cd "$dist" && sha256sum --quiet -c "$scratch/first.sha256"); then
  echo "release: a second run of tools/package.sh made different packages"; exit 1
fi
echo "release: a second run of tools/package.sh made the same $(wc -l <"$scratch/first.sha256") files, byte for byte"
check modes "$dist"/*"$version"*.tar.gz "$dist"/*"$version"*.deb "$dist"/*"$version"*.zip

# Runs the unpacked game at $1 as a parent would: no QUORREL_ASSETS, started in the scratch folder.
check_game() {
  local exe=$1 label=$2
  local home="$scratch/$label-home"
  mkdir -p "$home"
  (
    cd "$home"
    unset QUORREL_ASSETS
    out=$("$exe" --version)
    [[ "$out" == "quorrel $version" ]] || { echo "release: $label --version said \"$out\""; exit 1; }
    timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
      "$exe" --frames 30 --screenshot "$home/menu.png" --prefs "$home/settings/prefs.json"
    python3 "$root/.ci/check_png.py" "$home/menu.png" 1280 720
    [[ -s "$home/settings/quorrel.log" ]] || { echo "release: $label left no quorrel.log beside its settings"; exit 1; }
    out=$(timeout 120 "$exe" --headless --autoplay --scene Pzl_Matcher --seed 1)
    grep -q "^completed Pzl_Matcher" <<<"$out" || { echo "release: $label autoplay: $out"; exit 1; }
  )
  echo "release: $label runs from $exe: version, window, autoplay"
}

# ---- the Linux tarball ----------------------------------------------------------------------------
tar -C "$scratch" -xzf "$dist/quorrel-$version-linux-x64.tar.gz"
game="$scratch/quorrel-$version-linux-x64"
for f in quorrel libraylib.so install.sh quorrel.desktop assets/pictures licences/LICENSE.txt licences/copyright.txt \
         icons/hicolor/{16x16,24x24,32x32,48x48,512x512}/apps/quorrel.png icons/hicolor/scalable/apps/quorrel.svg; do
  [[ -e "$game/$f" ]] || { echo "release: the tarball has no $f"; exit 1; }
done
desktop-file-validate "$game/quorrel.desktop"
# The Linux build carries no ICU and loads none: it runs on a distribution with any ICU, or none.
loaded=$(cd "$scratch" && LD_DEBUG=libs "$game/quorrel" --headless --autoplay --scene Pzl_1_Farm --seed 1 2>&1 >/dev/null | grep -o 'libicu[a-z]*\.so[.0-9]*' | sort -u || true)
[[ -z "$loaded" ]] || { echo "release: the Linux build loads ICU ($loaded)"; exit 1; }
check_game "$game/quorrel" tarball

# The packages are trimmed: every game must still play to its end in the trimmed build.
(
  cd "$scratch"
  unset QUORREL_ASSETS
  for scene in Pzl_1_Farm Pzl_2_Farm Pzl_3_Farm Pzl_1_Wild Pzl_2_Wild Pzl_3_Wild \
               Pzl_1_Marine Pzl_2_Marine Pzl_3_Marine Pzl_WildFarm Pzl_LandWater Pzl_Matcher; do
    out=$(timeout 120 "$game/quorrel" --headless --autoplay --scene "$scene" --seed 1)
    grep -q "^completed $scene" <<<"$out" || { echo "release: the trimmed build did not finish $scene: $out"; exit 1; }
  done
)
echo "release: the trimmed build plays all twelve games to their end"

# install.sh puts it under ~/.local for one user, and takes it away again.
(
  export HOME="$scratch/user" XDG_DATA_HOME=
  unset XDG_DATA_HOME QUORREL_ASSETS
  mkdir -p "$HOME"
  sh "$game/install.sh" >/dev/null
  [[ "$("$HOME/.local/bin/quorrel" --version)" == "quorrel $version" ]] || { echo "release: the installed command does not run"; exit 1; }
  grep -q "^Exec=\"$HOME/.local/share/quorrel/quorrel\"" "$HOME/.local/share/applications/quorrel.desktop"
  [[ -f "$HOME/.local/share/icons/hicolor/256x256/apps/quorrel.png" && -f "$HOME/.local/share/icons/hicolor/scalable/apps/quorrel.svg" ]]
  sh "$game/install.sh" --uninstall >/dev/null
  left=$(find "$HOME" -name 'quorrel*' -not -path "$HOME/.config/*" -not -path "$HOME/.cache/*")
  [[ -z "$left" ]] || { echo "release: --uninstall left files: $left"; exit 1; }
)
echo "release: install.sh installs under ~/.local and uninstalls"

# ---- the .deb, unpacked into a scratch root -------------------------------------------------------
deb="$dist/quorrel_${version}_amd64.deb"
[[ "$(dpkg-deb -f "$deb" Package Version Architecture | tr '\n' ' ')" == "Package: quorrel Version: $version Architecture: amd64 " ]] \
  || { echo "release: the .deb's control fields are wrong"; dpkg-deb -f "$deb"; exit 1; }
# Unpacked with its control files, where dpkg-shlibdeps expects a package (debian/PACKAGE/DEBIAN), to
# run it on the binaries below.
debroot="$scratch/deb/debian/quorrel"
mkdir -p "$debroot" && dpkg-deb -R "$deb" "$debroot"
for f in opt/quorrel/quorrel opt/quorrel/assets/pictures usr/games/quorrel usr/share/applications/quorrel.desktop \
         usr/share/metainfo/com.quorrel.puzzles.metainfo.xml usr/share/man/man6/quorrel.6.gz usr/share/doc/quorrel/copyright \
         usr/share/doc/quorrel/changelog.gz usr/share/icons/hicolor/{16x16,32x32,128x128}/apps/quorrel.png usr/share/icons/hicolor/scalable/apps/quorrel.svg; do
  [[ -e "$debroot/$f" || -L "$debroot/$f" ]] || { echo "release: the .deb has no /$f"; exit 1; }
done
[[ "$(readlink "$debroot/usr/games/quorrel")" == /opt/quorrel/quorrel ]] || { echo "release: /usr/games/quorrel does not point at /opt/quorrel/quorrel"; exit 1; }

# Depends holds everything dpkg-shlibdeps finds the binaries need, with its versions, and every library
# the window opens by name; no ICU.
depends=$(dpkg-deb -f "$deb" Depends)
printf 'Source: quorrel\n\nPackage: quorrel\nArchitecture: amd64\n' >"$scratch/deb/debian/control"
shlibs=$(cd "$scratch/deb" && dpkg-shlibdeps -O --warnings=0 debian/quorrel/opt/quorrel/quorrel debian/quorrel/opt/quorrel/libraylib.so)
shlibs=${shlibs#shlibs:Depends=}
IFS=, read -ra wanted <<<"$shlibs"
while read -r _ pkg; do wanted+=("$pkg"); done < <(grep -v '^#' packaging/linux/opened-by-name.txt | grep .)
for pkg in "${wanted[@]}"; do
  pkg=$(sed 's/^ *//; s/ *$//' <<<"$pkg")
  [[ ", $depends, " == *", $pkg, "* ]] || { echo "release: the .deb's Depends ($depends) lacks \"$pkg\""; exit 1; }
done
! grep -q libicu <<<"$depends" || { echo "release: the .deb depends on ICU: $depends"; exit 1; }
echo "release: the .deb depends on what dpkg-shlibdeps finds ($shlibs) and on the libraries the window opens by name"
# On this Debian its dependencies must resolve (apt only simulates; nothing is installed).
simulated=$(apt-get install --simulate "$deb" 2>&1 || true)
if grep -qi "unmet dependencies\|unable to" <<<"$simulated"; then echo "release: the .deb's dependencies do not resolve:"; echo "$simulated"; exit 1; fi

# lintian: no error or warning but the two a third-party package in /opt keeps (the README says why).
lint() {
  lintian --tag-display-limit 0 "$1" >"$scratch/lintian.txt" 2>&1 || true
  if grep -E '^[EW]: ' "$scratch/lintian.txt" | grep -vE ': (dir-or-file-in-opt|embedded-library) '; then
    echo "release: lintian found the above in $1"; exit 1
  fi
  grep -q '^E: quorrel: dir-or-file-in-opt' "$scratch/lintian.txt" || { echo "release: lintian did not run:"; cat "$scratch/lintian.txt"; exit 1; }
  echo "release: lintian finds no error or warning in $(basename "$1") but dir-or-file-in-opt and embedded-library"
}
lint "$deb"

desktop-file-validate "$debroot/usr/share/applications/quorrel.desktop"
appstream() {
  appstreamcli validate --no-net --pedantic "$1/usr/share/metainfo/com.quorrel.puzzles.metainfo.xml" >"$scratch/appstream.txt" 2>&1 \
    || { cat "$scratch/appstream.txt"; echo "release: appstreamcli rejects the metainfo"; exit 1; }
}
appstream "$debroot"
# The build's web page (none by default) wherever the package names one, and who made the package.
check names "$deb" "$debroot" "$web_page" "$maintainer"
check words "$debroot/usr/share/applications/quorrel.desktop" "$debroot/usr/share/metainfo/com.quorrel.puzzles.metainfo.xml" assets/lang
echo "release: the desktop entry passes desktop-file-validate and the metainfo appstreamcli validate"

check_game "$debroot/opt/quorrel/quorrel" deb

# ---- Windows: a GUI program with its icon and version information ---------------------------------
mkdir -p "$scratch/win"
(cd "$scratch/win" && unzip -q "$dist/quorrel-$version-win-x64.zip")
for f in quorrel.exe raylib.dll assets/pictures licences/LICENSE.txt licences/copyright.txt; do
  [[ -e "$scratch/win/quorrel-$version-win-x64/$f" ]] || { echo "release: the Windows zip has no $f"; exit 1; }
done
check exe "$scratch/win/quorrel-$version-win-x64/quorrel.exe" "$version"
bash .ci/windows-installer.sh "$dist/quorrel-$version-win-x64-setup.exe" "$version" "$scratch" "$web_page"

# ---- macOS: an app bundle whose Info.plist has the keys ------------------------------------------
for rid in osx-arm64 osx-x64; do
  mkdir -p "$scratch/$rid"
  (cd "$scratch/$rid" && unzip -q "$dist/quorrel-$version-$rid.zip")
  python3 - "$scratch/$rid/Quorrel.app" "$version" <<'EOF'
import os, plistlib, sys
app, version = sys.argv[1], sys.argv[2]
with open(os.path.join(app, "Contents", "Info.plist"), "rb") as f:
    info = plistlib.load(f)
expected = {"CFBundleIdentifier": "com.quorrel.puzzles", "CFBundleShortVersionString": version, "CFBundleVersion": version,
            "CFBundleExecutable": "quorrel", "CFBundleIconFile": "quorrel.icns", "CFBundlePackageType": "APPL", "NSHighResolutionCapable": True}
for key, value in expected.items():
    assert info.get(key) == value, f"release: Info.plist's {key} is {info.get(key)!r}, not {value!r}"
exe = os.path.join(app, "Contents", "MacOS", info["CFBundleExecutable"])
assert os.access(exe, os.X_OK), "release: the bundle's executable is missing or not executable"
for f in ("Resources/quorrel.icns", "Resources/assets/pictures", "MacOS/libraylib.dylib"):
    assert os.path.exists(os.path.join(app, "Contents", f)), f"release: the bundle has no {f}"
# An Apple silicon Mac runs no code without at least an ad-hoc signature (an Intel Mac runs it unsigned).
import struct
for f in (exe, os.path.join(app, "Contents", "MacOS", "libraylib.dylib")):
    data = open(f, "rb").read()
    assert struct.unpack_from("<I", data, 0)[0] == 0xFEEDFACF, f"release: {f} is not a 64-bit Mach-O file"
    offset, commands = 32, []
    for _ in range(struct.unpack_from("<I", data, 16)[0]):
        cmd, size = struct.unpack_from("<II", data, offset)
        commands.append(cmd)
        offset += size
    arm64 = struct.unpack_from("<I", data, 4)[0] == 0x0100000C
    assert 0x1D in commands or not arm64, f"release: {os.path.basename(f)} has no code signature (not even ad hoc)"
print(f"release: {os.path.basename(os.path.dirname(app))}: Quorrel.app's Info.plist parses with its keys; its code is signed (ad hoc) where Apple silicon needs it")
EOF
  # The bundle promises the macOS its binaries ask for (LC_BUILD_VERSION), never less than .NET's floor,
  # and the README says the same.
  app="$scratch/$rid/Quorrel.app"
  declared=$(python3 -c 'import plistlib, sys; print(plistlib.load(open(sys.argv[1], "rb"))["LSMinimumSystemVersion"])' "$app/Contents/Info.plist")
  needed=$(python3 tools/packaging/macos-minimum.py "$app"/Contents/MacOS/*)
  if [[ "$declared" != "$needed" ]]; then
    echo "release: $rid's Info.plist says macOS $declared, its binaries need $needed:"
    python3 tools/packaging/macos-minimum.py --each "$app"/Contents/MacOS/*
    exit 1
  fi
  grep -qF "(macOS ${needed%.0} or newer)" README.md || { echo "release: the README does not say \"(macOS ${needed%.0} or newer)\" for the Mac"; exit 1; }
  check icns "$app/Contents/Resources/quorrel.icns"
  echo "release: $rid: Info.plist and the README say macOS $needed, what its binaries ask for"
done

# ---- a release with its web page: the page in every place that names it ---------------------------
# A page's own escapes (%20) and the characters MSBuild reads as its own (; and ,) reach the game as written.
page='https://puzzles.quorrel.org/play?from=store&lang=en&q=animal%20puzzles;kids,2-6'
paged="$scratch/paged"
QUORREL_WEB_PAGE=$page QUORREL_DIST="$paged/dist" bash tools/package.sh linux-x64 win-x64 >/dev/null
mkdir -p "$paged/deb" "$paged/win"
dpkg-deb -R "$paged/dist/quorrel_${version}_amd64.deb" "$paged/deb"
check names "$paged/dist/quorrel_${version}_amd64.deb" "$paged/deb" "$page" "$maintainer"
lint "$paged/dist/quorrel_${version}_amd64.deb"
appstream "$paged/deb"
(cd "$paged/win" && unzip -q "$paged/dist/quorrel-$version-win-x64.zip")
# The parents' "Rate us" opens it: the page is built into the game.
for exe in "$paged/deb/opt/quorrel/quorrel" "$paged/win/quorrel-$version-win-x64/quorrel.exe"; do
  grep -qaF "$page" "$exe" || { echo "release: $exe was built without the page $page"; exit 1; }
done
bash .ci/windows-installer.sh "$paged/dist/quorrel-$version-win-x64-setup.exe" "$version" "$paged" "$page"
echo "release: a release with its web page names it in the .deb, the metainfo, the copyright file, both games and the installed-apps entry"
echo "release: all package checks passed"
