#!/usr/bin/env bash
# Fetches the MIT-licensed emoji package that the game's pictures and its icon come from into DIR, at its
# pinned version, and checks it against its pinned checksum. The SVGs are then in DIR/package/icons/modern.
#
#   tools/art/fetch-emoji.sh DIR      # needs npm
set -euo pipefail

PACKAGE=fluentui-emoji
VERSION=1.3.0
SHASUM=d0e7c7f37d9a93199ef8753b3dcffef6a189c743   # sha1 of the packed tarball, as npm prints it

dir=${1:?usage: fetch-emoji.sh DIR}
command -v npm >/dev/null || { echo "fetch-emoji: 'npm' not found (install Node.js and npm)" >&2; exit 1; }
echo "fetch-emoji: fetching $PACKAGE@$VERSION" >&2
(cd "$dir" && npm pack --silent "$PACKAGE@$VERSION" >/dev/null)
tarball="$dir/$PACKAGE-$VERSION.tgz"
got="$(sha1sum "$tarball" | cut -d' ' -f1)"
if [[ "$got" != "$SHASUM" ]]; then
    echo "fetch-emoji: $PACKAGE@$VERSION has checksum $got, expected $SHASUM" >&2
    exit 1
fi
tar -xzf "$tarball" -C "$dir"
