# The Windows packages, sourced by tools/package.sh: the zip and the installer, from $work/win-x64/bin.

# The resources quorrel.exe carries (icon, version information naming quorrel.exe, manifest), made once
# into $work before the build that embeds them; prints the file's path.
windows_resources() {
  local res="$work/quorrel.res" props=Directory.Build.props
  [[ -f "$res" ]] || python3 "$tools/win32res.py" "$res" packaging/icons/quorrel.ico packaging/windows/quorrel.manifest \
    "$version" "$(prop Product $props)" "$(prop Company $props)" \
    "$(prop Description src/Quorrel.Desktop/Quorrel.Desktop.csproj)" "$(prop Copyright $props)"
  echo "$res"
}

package_windows() {
  local name="quorrel-$version-win-x64"
  local dir="$work/win-x64/$name"
  lay_out win-x64 "$dir"
  normalise "$dir" quorrel.exe
  zip_of "$work/win-x64" "$dist/$name.zip" "$name"

  echo "package: making the Windows installer"
  # NSIS reads "$" in a string as the start of a variable; "$$" is the character itself.
  local page=()
  [[ -z $web_page ]] || page=("-DWEB_PAGE=${web_page//\$/\$\$}")
  makensis -V2 -INPUTCHARSET UTF8 -DVERSION="$version" -DSOURCE="$dir" -DOUTFILE="$dist/$name-setup.exe" \
    -DICON="$root/packaging/icons/quorrel.ico" "${page[@]}" packaging/windows/quorrel.nsi >"$work/nsis.log" 2>&1 \
    || { cat "$work/nsis.log" >&2; exit 1; }
}
