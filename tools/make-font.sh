#!/usr/bin/env bash
# Copies the game's font, Nunito Bold (SIL Open Font License 1.1), from the npm package
# @expo-google-fonts/nunito into assets/fonts/, with its licence text beside it. Nunito has
# rounded ends like the game's pictures, and Latin and Cyrillic letters in their ordinary
# upright forms, so every language the game speaks (assets/lang/) draws in the one font.
#
#   tools/make-font.sh           # needs npm
#
# Rerunning gives the same files: the package version and its checksum are pinned
# (tools/art/fetch-npm.sh checks it).
set -euo pipefail

PACKAGE=@expo-google-fonts/nunito
VERSION=0.4.2
SHASUM=9ce15e924dc7fc29a2257afb7f78a3f0e7d0d39f   # sha1 of the packed tarball
FONT=700Bold/Nunito_700Bold.ttf

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$(dirname "$here")/assets/fonts"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

"$here/art/fetch-npm.sh" "$PACKAGE@$VERSION" "$SHASUM" "$work" "package/$FONT" package/LICENSE_FONT

mkdir -p "$out"
# The game takes the first .ttf of the folder as its font: leave only this one there.
find "$out" -maxdepth 1 -name '*.ttf' ! -name Nunito-Bold.ttf -delete
cp "$work/package/$FONT" "$out/Nunito-Bold.ttf"
cp "$work/package/LICENSE_FONT" "$out/OFL.txt"

grep -q "SIL Open Font License" "$out/OFL.txt" || { echo "make-font: the licence in $PACKAGE is not the OFL" >&2; exit 1; }
echo "make-font: wrote assets/fonts/Nunito-Bold.ttf and OFL.txt"
