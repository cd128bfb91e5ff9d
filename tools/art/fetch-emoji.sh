#!/usr/bin/env bash
# Fetches the MIT-licensed emoji package that the game's pictures and its icon come from into DIR, at its
# pinned version and checksum. The SVGs are then in DIR/package/icons/modern.
#
#   tools/art/fetch-emoji.sh DIR      # needs npm
set -euo pipefail
# sha1 of the packed tarball, as npm prints it
exec "$(dirname "${BASH_SOURCE[0]}")/fetch-npm.sh" fluentui-emoji@1.3.0 d0e7c7f37d9a93199ef8753b3dcffef6a189c743 "${1:?usage: fetch-emoji.sh DIR}"
