#!/usr/bin/env bash
# The Windows installer under Wine, run by .ci/release.sh: installs it silently into a scratch 64-bit
# prefix, checks the files, the Start-menu shortcut and the installed-apps entry, uninstalls it silently
# and checks that nothing is left but the settings and pictures a silent uninstall keeps on purpose.
# Wine cannot run the .NET game itself, only the installer and the uninstaller.
#
#   .ci/windows-installer.sh SETUP.EXE VERSION SCRATCH [WEB_PAGE]
#
# WEB_PAGE is the page the installer was made with: the entry's "about" link, which is not there without one.
set -euo pipefail
setup=$1 version=$2 scratch=$3 page=${4-}

export WINEPREFIX="$scratch/wine" WINEARCH=win64 WINEDEBUG=-all
# No .NET or Gecko installer dialog for the new prefix, and no menu entries on this machine for the
# shortcut the installer makes.
export WINEDLLOVERRIDES="mscoree,mshtml=;winemenubuilder.exe=d"
unset DISPLAY WAYLAND_DISPLAY
wine_run() { timeout 300 wine "$@" </dev/null; timeout 120 wineserver -w; }
# The prefix's server lingers a few seconds after its last program and writes the registry as it
# goes: end it before the caller removes the scratch folder, however this script ends.
trap 'timeout 60 wineserver -k >/dev/null 2>&1; timeout 60 wineserver -w >/dev/null 2>&1 || true' EXIT

timeout 300 wineboot -i >"$scratch/wineboot.log" 2>&1 || { cat "$scratch/wineboot.log"; echo "release: wineboot failed"; exit 1; }
timeout 120 wineserver -w
profile="$WINEPREFIX/drive_c/users/$(id -un)"
[[ -d "$profile/AppData/Local" ]] || { echo "release: the Wine prefix has no $profile/AppData/Local"; exit 1; }
game="$profile/AppData/Local/Programs/Quorrel"
shortcut="$profile/AppData/Roaming/Microsoft/Windows/Start Menu/Programs/Quorrel.lnk"
key='HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Quorrel'

# What a user's part of the prefix holds, files and the registry, to compare after the uninstall. The
# settings and pictures the game would have made are there before, to see them kept.
mkdir -p "$profile/AppData/Roaming/quorrel" "$profile/AppData/Local/quorrel/pictures"
echo '{"MUSC": 0}' >"$profile/AppData/Roaming/quorrel/prefs.json"
echo picture >"$profile/AppData/Local/quorrel/pictures/kept.bin"
snapshot() {
  (cd "$WINEPREFIX/drive_c" && find users -path '*/Temp/*' -prune -o -print | sort)
  timeout 120 wine reg export 'HKCU\Software' "$scratch/hkcu.reg" /y </dev/null >/dev/null 2>&1
  # Wine writes the export in UTF-16, with the time each key was written.
  iconv -f UTF-16 -t UTF-8 "$scratch/hkcu.reg" | tr -d '\r' | grep -v '^#time='
}
snapshot >"$scratch/before.txt"

wine_run "$setup" /S
for f in quorrel.exe raylib.dll uninstall.exe assets/pictures/cow.png assets/lang/en.txt licences/copyright.txt; do
  [[ -f "$game/$f" ]] || { echo "release: the installer put no $f in %LOCALAPPDATA%\\Programs\\Quorrel"; exit 1; }
done
cmp -s "$game/quorrel.exe" "$scratch/win/quorrel-$version-win-x64/quorrel.exe" \
  || { echo "release: the installed quorrel.exe is not the zip's"; exit 1; }
[[ -f "$shortcut" ]] || { echo "release: the installer made no Start-menu shortcut"; exit 1; }
grep -qa 'quorrel.exe' "$shortcut" || { echo "release: the Start-menu shortcut does not point at quorrel.exe"; exit 1; }
entry=$(timeout 120 wine reg query "$key" 2>&1 | tr -d '\r')
for want in "DisplayName    REG_SZ    Quorrel" "DisplayVersion    REG_SZ    $version" "Publisher    REG_SZ    Quorrel developers" \
            'DisplayIcon    REG_SZ    C:\users\' 'UninstallString    REG_SZ    "C:\users\' "EstimatedSize    REG_DWORD    0x"; do
  grep -qF "$want" <<<"$entry" || { echo "release: the installed-apps entry lacks \"$want\":"; echo "$entry"; exit 1; }
done
about=$(sed -n 's/^ *URLInfoAbout    REG_SZ    //p' <<<"$entry")
[[ "$about" == "$page" ]] || { echo "release: the installed-apps entry's URLInfoAbout is \"$about\", not \"$page\""; exit 1; }
size=$(sed -n 's/.*EstimatedSize    REG_DWORD    0x\([0-9a-f]*\).*/\1/p' <<<"$entry")
((16#$size > 10000)) || { echo "release: the installed-apps entry gives a size of $((16#$size)) KB"; exit 1; }
echo "release: the Windows installer installs silently for the user: files, Start-menu shortcut, installed-apps entry ($((16#$size / 1024)) MB)"

wine_run "C:\\users\\$(id -un)\\AppData\\Local\\Programs\\Quorrel\\uninstall.exe" /S
snapshot >"$scratch/after.txt"
if ! diff -u "$scratch/before.txt" "$scratch/after.txt" >"$scratch/left.diff"; then
  echo "release: the silent uninstall left these behind:"
  cat "$scratch/left.diff"
  exit 1
fi
[[ -f "$profile/AppData/Roaming/quorrel/prefs.json" && -f "$profile/AppData/Local/quorrel/pictures/kept.bin" ]] \
  || { echo "release: the silent uninstall deleted the settings or the pictures"; exit 1; }
echo "release: the silent uninstall removes everything it installed and keeps the settings and pictures"
