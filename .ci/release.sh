#!/usr/bin/env bash
# The release packages, checked where a parent would run them: built by tools/package.sh, unpacked in
# a scratch folder out of reach of the source tree's assets/, and started from there. The Windows and
# macOS packages are checked as far as this machine can: the exe's header and resources, the bundle's
# Info.plist. Run by .ci/run under no display; the window runs use xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

bash tools/package.sh
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)
dist="$root/dist"

scratch=$(mktemp -d /tmp/quorrel-release.XXXXXX)
trap 'rm -rf "$scratch"' EXIT
case "$scratch" in "$root"/*) echo "release: the scratch folder is inside the source tree"; exit 1 ;; esac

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
for f in quorrel libraylib.so install.sh quorrel.desktop assets/pictures licences/NOTICE.txt icons/hicolor/48x48/apps/quorrel.png icons/hicolor/512x512/apps/quorrel.png; do
  [[ -e "$game/$f" ]] || { echo "release: the tarball has no $f"; exit 1; }
done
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
  [[ -f "$HOME/.local/share/icons/hicolor/256x256/apps/quorrel.png" ]]
  sh "$game/install.sh" --uninstall >/dev/null
  [[ ! -e "$HOME/.local/bin/quorrel" && ! -e "$HOME/.local/share/quorrel" ]] || { echo "release: --uninstall left files"; exit 1; }
)
echo "release: install.sh installs under ~/.local and uninstalls"

# ---- the .deb, unpacked into a scratch root -------------------------------------------------------
deb="$dist/quorrel_${version}_amd64.deb"
[[ "$(dpkg-deb -f "$deb" Package Version Architecture | tr '\n' ' ')" == "Package: quorrel Version: $version Architecture: amd64 " ]] \
  || { echo "release: the .deb's control fields are wrong"; dpkg-deb -f "$deb"; exit 1; }
depends=$(dpkg-deb -f "$deb" Depends)
for pkg in libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2; do
  grep -q "$pkg" <<<"$depends" || { echo "release: the .deb does not depend on $pkg"; exit 1; }
done
# On this Debian its dependencies must resolve (apt only simulates; nothing is installed).
if command -v apt-get >/dev/null; then
  simulated=$(apt-get install --simulate "$deb" 2>&1 || true)
  if grep -qi "unmet dependencies" <<<"$simulated"; then echo "release: the .deb's dependencies do not resolve:"; echo "$simulated"; exit 1; fi
fi
dpkg-deb -x "$deb" "$scratch/debroot"
for f in opt/quorrel/quorrel opt/quorrel/assets/pictures usr/bin/quorrel usr/share/applications/quorrel.desktop usr/share/icons/hicolor/128x128/apps/quorrel.png; do
  [[ -e "$scratch/debroot/$f" ]] || { echo "release: the .deb has no /$f"; exit 1; }
done
check_game "$scratch/debroot/opt/quorrel/quorrel" deb
[[ "$(cd "$scratch" && env -u QUORREL_ASSETS "$scratch/debroot/usr/bin/quorrel" --version)" == "quorrel $version" ]]

# ---- Windows: a GUI program with its icon and version information ---------------------------------
mkdir -p "$scratch/win"
(cd "$scratch/win" && unzip -q "$dist/quorrel-$version-win-x64.zip")
python3 - "$scratch/win/quorrel-$version-win-x64" "$version" <<'EOF'
import struct, sys, os
folder, version = sys.argv[1], sys.argv[2]
for f in ("quorrel.exe", "raylib.dll", "assets/pictures", "licences/NOTICE.txt"):
    assert os.path.exists(os.path.join(folder, f)), f"release: the Windows zip has no {f}"
data = open(os.path.join(folder, "quorrel.exe"), "rb").read()
assert data[:2] == b"MZ", "release: quorrel.exe is not a PE file"
pe = struct.unpack_from("<I", data, 0x3C)[0]
assert data[pe:pe + 4] == b"PE\0\0", "release: quorrel.exe has no PE header"
optional = pe + 24
subsystem = struct.unpack_from("<H", data, optional + 68)[0]
assert subsystem == 2, f"release: quorrel.exe's subsystem is {subsystem}, not 2 (Windows GUI)"
utf16 = lambda s: s.encode("utf-16-le")
assert utf16("VS_VERSION_INFO") in data, "release: quorrel.exe has no version information"
assert utf16("ProductVersion") + b"\0\0" + utf16(version) in data or utf16(version) in data, "release: the version information lacks " + version
print(f"release: quorrel.exe is a Windows GUI program (subsystem 2) with version information {version}")
EOF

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
done
echo "release: all package checks passed"
