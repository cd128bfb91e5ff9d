# The macOS packages, sourced by tools/package.sh: Quorrel.app in a zip, from $work/RID/bin.

package_macos() {
  local rid=$1 name="quorrel-$version-$rid"
  local app="$work/$rid/$name/Quorrel.app" minimum
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -R "$work/$rid/bin/." "$app/Contents/MacOS/"
  cp -R assets "$app/Contents/Resources/assets"
  licences "$rid" "$app/Contents/Resources/licences"
  cp packaging/icons/quorrel.icns "$app/Contents/Resources/"
  # The oldest macOS the bundle runs on: the newest that any of its binaries asks for, or .NET's.
  minimum=$(python3 "$tools/macos-minimum.py" "$app"/Contents/MacOS/*)
  sed -e "s|@VERSION@|$version|g" -e "s|@MINIMUM_MACOS@|$minimum|g" packaging/macos/Info.plist.in >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  normalise "$work/$rid/$name" Quorrel.app/Contents/MacOS/quorrel
  zip_of "$work/$rid/$name" "$dist/$name.zip" Quorrel.app
}
