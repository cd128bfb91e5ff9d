# The Linux packages, sourced by tools/package.sh: the tarball and the .deb, from $work/linux-x64/bin.

# What the .deb depends on: what dpkg-shlibdeps finds the program and raylib linked against (with the
# versions of the C library their symbols need), then the libraries the window opens by name.
linux_depends() {
  local shlibs opened
  shlibs=$(cd "$work" && dpkg-shlibdeps -O --warnings=1 debian/quorrel/opt/quorrel/quorrel debian/quorrel/opt/quorrel/libraylib.so)
  shlibs=${shlibs#shlibs:Depends=}
  opened=$(awk '!/^#/ && NF { $1 = ""; sub(/^ /, ""); printf "%s%s", sep, $0; sep = ", " }' packaging/linux/opened-by-name.txt)
  echo "$shlibs, $opened"
}

# The game's folder as the tarball and the .deb hold it, with raylib stripped of its symbols.
linux_game_folder() {
  local into=$1
  lay_out linux-x64 "$into"
  strip --strip-unneeded --remove-section=.comment --remove-section=.note "$into/libraylib.so"
}

package_linux() {
  local name="quorrel-$version-linux-x64"
  local dir="$work/linux-x64/$name" meta="$work/linux-meta"
  mkdir -p "$meta"
  fill packaging/linux/changelog >"$meta/changelog"
  python3 "$tools/linux-metadata.py" assets/lang "$meta/changelog" "$version" "$web_page" "$meta"
  "$work/linux-x64/bin/quorrel" --help | python3 "$tools/manpage.py" "$version" "$SOURCE_DATE_EPOCH" >"$meta/quorrel.6"

  linux_game_folder "$dir"
  cp "$meta/quorrel.desktop" packaging/linux/install.sh "$dir/"
  hicolor_icons "$dir/icons/hicolor"
  normalise "$dir" quorrel install.sh
  tar_gz "$work/linux-x64" "$name" "$dist/$name.tar.gz"

  # The system package: the game in /opt/quorrel, the command /usr/games/quorrel, the menu entry, the
  # software centres' metainfo, the icons, the manual page, the copyright and the changelog. It is laid
  # out where dpkg-shlibdeps expects a package's files (debian/PACKAGE under its working folder).
  local deb="$work/debian/quorrel" doc
  mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/games" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
    "$deb/usr/share/man/man6" "$deb/usr/share/doc/quorrel"
  printf 'Source: quorrel\n\nPackage: quorrel\nArchitecture: amd64\n' >"$work/debian/control"
  linux_game_folder "$deb/opt/quorrel"
  ln -s /opt/quorrel/quorrel "$deb/usr/games/quorrel"
  sed 's|^Exec=.*|Exec=/usr/games/quorrel|' "$meta/quorrel.desktop" >"$deb/usr/share/applications/quorrel.desktop"
  cp "$meta/com.quorrel.puzzles.metainfo.xml" "$deb/usr/share/metainfo/"
  hicolor_icons "$deb/usr/share/icons/hicolor"
  gzip -9n <"$meta/quorrel.6" >"$deb/usr/share/man/man6/quorrel.6.gz"
  doc="$deb/usr/share/doc/quorrel"
  cp "$deb/opt/quorrel/licences/copyright.txt" "$doc/copyright"
  gzip -9n <"$meta/changelog" >"$doc/changelog.gz"
  normalise "$deb" opt/quorrel/quorrel

  (cd "$deb" && find . -path ./DEBIAN -prune -o -type f -printf '%P\n' | sort | xargs -d '\n' md5sum) >"$deb/DEBIAN/md5sums"
  cat >"$deb/DEBIAN/control" <<EOF
Package: quorrel
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --apparent-size --exclude=DEBIAN "$deb" | cut -f1)
Depends: $(linux_depends)
Recommends: libglx-mesa0, libgl1-mesa-dri
${web_page:+Homepage: $web_page
}Description: calm animal puzzles for small children
 Children of two to six drag animals onto their outlines, put pictures back
 together, sort animals into wild and farm or land and water, and turn over
 cards to find pairs. No ads, no purchases, no accounts; a small gate keeps
 the parents' settings away from small fingers. The game sends nothing
 anywhere.
EOF
  normalise "$deb/DEBIAN"
  dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/quorrel_${version}_amd64.deb" >/dev/null
}
