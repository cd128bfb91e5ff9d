#!/usr/bin/env bash
# Fetches pinned Debian packages and unpacks them into a folder, installing nothing.
#
#   tools/fetch-debs.sh [--suite SUITE] [--components "main contrib"] SCRATCH ROOT PACKAGE=VERSION...
#
# A private apt configuration (its own sources list, state and cache under SCRATCH/apt) downloads
# the packages into SCRATCH/debs with `apt-get download`; ROOT is emptied and every package is
# unpacked into it with `dpkg-deb -x`. The downloads are kept, so a rerun downloads nothing. The
# machine's own apt sources, state and installed packages are left as they are.
#
# The mirror is the machine's own: the URIs of the `deb` entries in /etc/apt/sources.list and
# /etc/apt/sources.list.d/ (one-line .list files and deb822 .sources files) that serve SUITE, or,
# when none does, those that serve the machine's own Debian release (a Debian mirror carries every
# release). DEBIAN_MIRROR, when set, is used instead. No host is named here.
#
# Defaults: --suite bookworm, --components main. `--list` prints the private sources list it would
# use and stops (SCRATCH, ROOT and the packages are then not needed).
set -euo pipefail

suite=bookworm
components=main
list_only=0
while (($#)); do
    case "$1" in
        --suite) suite="$2"; shift 2 ;;
        --components) components="$2"; shift 2 ;;
        --list) list_only=1; shift ;;
        --) shift; break ;;
        -*) echo "fetch-debs: unknown option '$1'" >&2; exit 2 ;;
        *) break ;;
    esac
done
((list_only || $# >= 3)) || { echo "usage: fetch-debs.sh [--suite S] [--components C] SCRATCH ROOT PACKAGE=VERSION..." >&2; exit 2; }
scratch="${1:-}" root="${2:-}"
(($# < 2)) || shift 2
packages=("$@")
for p in "${packages[@]}"; do
    [[ "$p" == ?*=?* ]] || { echo "fetch-debs: '$p' is not PACKAGE=VERSION" >&2; exit 2; }
done
command -v apt-get >/dev/null || { echo "fetch-debs: apt-get not found (a Debian system)" >&2; exit 1; }
command -v dpkg-deb >/dev/null || { echo "fetch-debs: dpkg-deb not found (a Debian system)" >&2; exit 1; }
default_keyring=/usr/share/keyrings/debian-archive-keyring.gpg
etc_apt="${FETCH_DEBS_APT_ETC:-/etc/apt}"   # the machine's apt folder (another one for a test)

# machine_sources: one line "URI<TAB>SUITES<TAB>SIGNED-BY" per `deb` entry of the machine's sources.
machine_sources() {
    local f
    for f in "$etc_apt/sources.list" "$etc_apt"/sources.list.d/*.list; do
        [[ -f "$f" ]] || continue
        # deb [opt=value ...] URI SUITE COMPONENT...
        awk '
            { sub(/#.*/, "") }
            $1 != "deb" { next }
            {
                signed = ""; i = 2
                if ($2 ~ /^\[/) {
                    while (i <= NF) {
                        o = $i; gsub(/[\[\]]/, "", o)
                        if (o ~ /^signed-by=/) { signed = substr(o, 11) }
                        if ($i ~ /\]$/) { i++; break }
                        i++
                    }
                }
                if (i + 1 <= NF) printf "%s\t%s\t%s\n", $i, $(i + 1), signed
            }' "$f"
    done
    for f in "$etc_apt"/sources.list.d/*.sources; do
        [[ -f "$f" ]] || continue
        # Stanzas of "Field: value" separated by blank lines; continuation lines start with a space
        # (an inline key in Signed-By is such a block, and is not a file).
        awk '
            function flush() {
                if (types ~ /(^| )deb( |$)/ && enabled != "no" && uris != "")
                    { n = split(uris, u, " "); for (k = 1; k <= n; k++) printf "%s\t%s\t%s\n", u[k], suites, signed }
                types = uris = suites = signed = enabled = ""
            }
            /^[[:space:]]*#/ { next }
            /^[[:space:]]*$/ { flush(); next }
            /^[[:space:]]/ { next }
            {
                field = tolower($1); sub(/:$/, "", field); value = $0; sub(/^[^:]*:[[:space:]]*/, "", value)
                if (field == "types") types = value
                else if (field == "uris") uris = value
                else if (field == "suites") suites = value
                else if (field == "signed-by") signed = value
                else if (field == "enabled") enabled = tolower(value)
            }
            END { flush() }' "$f"
    done
}

# mirror_lines SUITE: the sources lines of our private list, one per machine URI that serves SUITE.
mirror_lines() {
    local want="$1" uri suites signed keyring
    while IFS=$'\t' read -r uri suites signed; do
        [[ " $suites " == *" $want "* ]] || continue
        keyring="$default_keyring"
        [[ -n "$signed" && "$signed" == /* && -f "$signed" ]] && keyring="$signed"
        printf 'deb [signed-by=%s] %s %s %s\n' "$keyring" "${uri%/}" "$suite" "$components"
    done < <(machine_sources) | sort -u
}

if [[ -n "${DEBIAN_MIRROR:-}" ]]; then
    [[ -f "$default_keyring" ]] || { echo "fetch-debs: $default_keyring not found (apt-get install debian-archive-keyring)" >&2; exit 1; }
    list="deb [signed-by=$default_keyring] ${DEBIAN_MIRROR%/} $suite $components"
else
    list="$(mirror_lines "$suite")"
    if [[ -z "$list" ]]; then
        own="$(. /etc/os-release 2>/dev/null && printf '%s' "${VERSION_CODENAME:-}")"
        [[ -n "$own" ]] && list="$(mirror_lines "$own")"
    fi
    [[ -n "$list" ]] || {
        echo "fetch-debs: no Debian mirror in $etc_apt/sources.list or $etc_apt/sources.list.d/ serves '$suite'; set DEBIAN_MIRROR" >&2
        exit 1
    }
fi
for keyring in $(grep -o 'signed-by=[^]]*' <<<"$list" | cut -d= -f2 | sort -u); do
    [[ -f "$keyring" ]] || { echo "fetch-debs: $keyring not found (apt-get install debian-archive-keyring)" >&2; exit 1; }
done
((list_only == 0)) || { printf '%s\n' "$list"; exit 0; }

apt_dir="$scratch/apt"
debs="$scratch/debs"
mkdir -p "$apt_dir/etc/sources.list.d" "$apt_dir/etc/preferences.d" "$apt_dir/state/lists/partial" \
    "$apt_dir/cache/archives/partial" "$debs"
printf '%s\n' "$list" > "$apt_dir/etc/sources.list"
touch "$apt_dir/state/status"
apt_opts=(
    -o "Dir::Etc::sourcelist=$apt_dir/etc/sources.list" -o "Dir::Etc::sourceparts=$apt_dir/etc/sources.list.d"
    -o "Dir::Etc::preferences=$apt_dir/etc/preferences" -o "Dir::Etc::preferencesparts=$apt_dir/etc/preferences.d"
    -o "Dir::State=$apt_dir/state" -o "Dir::State::status=$apt_dir/state/status" -o "Dir::Cache=$apt_dir/cache"
    -o "Debug::NoLocking=1" -o "APT::Sandbox::User=root"
)

# deb_of PACKAGE=VERSION: the downloaded file, if there is one (apt writes an epoch's ':' as %3a).
deb_of() {
    local name="${1%%=*}" version="${1#*=}"
    compgen -G "$debs/${name}_${version//:/%3a}_*.deb" | head -n 1 || true
}
missing=()
for p in "${packages[@]}"; do
    [[ -n "$(deb_of "$p")" ]] || missing+=("$p")
done
if ((${#missing[@]})); then
    echo "fetch-debs: downloading ${#missing[@]} packages ($suite $components) from the machine's mirror" >&2
    apt-get "${apt_opts[@]}" -qq update
    (cd "$debs" && apt-get "${apt_opts[@]}" -qq download "${missing[@]}")
fi

rm -rf "$root"
mkdir -p "$root"
for p in "${packages[@]}"; do
    deb="$(deb_of "$p")"
    [[ -n "$deb" ]] || { echo "fetch-debs: $p was not downloaded" >&2; exit 1; }
    dpkg-deb -x "$deb" "$root"
done
