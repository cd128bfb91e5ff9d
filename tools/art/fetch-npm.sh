#!/usr/bin/env bash
# Fetches one npm package at a pinned version into DIR, checks it against its pinned checksum (the sha1
# of the packed tarball, as npm prints it) and unpacks it there, whole or only the MEMBERs named; its
# files are then in DIR/package/. The pictures, the icon and the font are made from such packages.
#
#   tools/art/fetch-npm.sh PACKAGE@VERSION SHA1 DIR [MEMBER...]      # needs npm
set -euo pipefail

spec=${1:?usage: fetch-npm.sh PACKAGE@VERSION SHA1 DIR [MEMBER...]} shasum=${2:?} dir=${3:?}
shift 3
command -v npm >/dev/null || { echo "fetch-npm: 'npm' not found (install Node.js and npm)" >&2; exit 1; }
echo "fetch-npm: fetching $spec" >&2
tarball="$dir/$(cd "$dir" && npm pack --silent "$spec")"
got="$(sha1sum "$tarball" | cut -d' ' -f1)"
if [[ "$got" != "$shasum" ]]; then
    echo "fetch-npm: $spec has checksum $got, expected $shasum" >&2
    exit 1
fi
tar -xzf "$tarball" -C "$dir" "$@"
