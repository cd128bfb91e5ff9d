#!/usr/bin/env bash
# Makes the release packages into dist/, named with the version from Directory.Build.props:
#
#   bash tools/package.sh                  # every package below
#   bash tools/package.sh linux-x64 ...    # only the packages of the systems named
#
#   linux-x64  quorrel-VERSION-linux-x64.tar.gz  and  quorrel_VERSION_amd64.deb
#   win-x64    quorrel-VERSION-win-x64-setup.exe (a per-user installer)  and  quorrel-VERSION-win-x64.zip
#   osx-arm64  quorrel-VERSION-osx-arm64.zip      (Quorrel.app, signed ad hoc only)
#   osx-x64    quorrel-VERSION-osx-x64.zip        (Quorrel.app)
#
# QUORREL_WEB_PAGE=https://... names the game's web page (default: <QuorrelWebPage> in
# Directory.Build.props, empty): the parents' "Rate us" opens it, and it is the .deb's Homepage, the
# metainfo's homepage (with the README's screenshots, docs/*.png beside it), the copyright file's Source
# and Upstream-Contact and the Windows installer's "about" link. Empty, none of them is there. A
# reserved host name (.invalid, .example, .test, localhost) is refused.
#
# The .deb and its changelog name whoever answers for the package: DEBFULLNAME and DEBEMAIL, as dch
# reads them (DEBEMAIL may also hold "Name <address>"). The game has no address of its own to put there.
#
# QUORREL_DIST=DIR puts the packages in DIR instead of dist/.
#
# Each is self-contained (no .NET install needed): one trimmed executable, compiled ahead (ready to
# run) for a quicker start, beside raylib's native library and the assets. Two runs make the same bytes:
# every file's time is SOURCE_DATE_EPOCH (by default the last commit's time), every archive lists its
# entries in name order, and data files are 0644, programs and folders 0755.
#
# Needs the .NET 10 SDK (the runtime packs come from NuGet), python3 and zip; for linux-x64 also
# dpkg-deb and dpkg-shlibdeps (Debian: dpkg-dev) and strip (binutils); for win-x64
# makensis (Debian: nsis). The icons are the committed ones in packaging/icons (tools/make-icons.sh).
set -euo pipefail
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LC_ALL=C TZ=UTC

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)
[[ -n "$version" ]] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
prop() { sed -n "s|.*<$1>\(.*\)</$1>.*|\1|p" "$2" | head -n 1; }
need() { command -v "$1" >/dev/null || { echo "package: '$1' not found ($2)" >&2; exit 1; }; }
need dotnet "install the .NET 10 SDK"
# The game's web page, as the build reads the property (an "&amp;" or a "%25" in the XML is the
# character it stands for), or QUORREL_WEB_PAGE as it is written.
web_page=${QUORREL_WEB_PAGE-$(dotnet msbuild src/Quorrel.Game -getProperty:QuorrelWebPage -nologo)}
if [[ -n "$web_page" ]]; then
  # One line of what a web address may hold: the page goes into control fields, XML and the installer.
  address_chars="^https://[][A-Za-z0-9._~:/?#@!\$&'()*+,;=%-]+\$"
  [[ $web_page =~ $address_chars ]] \
    || { echo "package: the web page \"$web_page\" holds what no web address does (a space, a quote, a line break); write it as an https address" >&2; exit 2; }
  host=$(sed -nE 's|^https://([^/:?#@]+)([:/?#].*)?$|\1|p' <<<"$web_page" | tr 'A-Z' 'a-z')
  [[ -n "$host" ]] || { echo "package: the web page \"$web_page\" is not an https address" >&2; exit 2; }
  # Names that never reach a real page (RFC 2606 and 6761): a release must not promise one.
  case ".${host%.}" in
    *.invalid | *.example | *.test | *.localhost | .localhost | *.example.com | *.example.net | *.example.org | .example.com | .example.net | .example.org)
      echo "package: the web page \"$web_page\" has a reserved host name ($host), which never loads; set QUORREL_WEB_PAGE to the real page, or leave it empty" >&2
      exit 2 ;;
  esac
fi
dist=${QUORREL_DIST:-$root/dist}
all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
((${#rids[@]})) || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  [[ " ${all[*]} " == *" $rid "* ]] || { echo "package: unknown system \"$rid\" (known: ${all[*]})" >&2; exit 2; }
done
has() { [[ " ${rids[*]} " == *" $1"* ]]; }

need python3 "apt-get install python3"
need zip "apt-get install zip"
if has linux-x64; then
  need dpkg-deb "apt-get install dpkg"
  need dpkg-shlibdeps "apt-get install dpkg-dev"
  need strip "apt-get install binutils"
fi
! has win-x64 || need makensis "apt-get install nsis"

# Who answers for the .deb: its Maintainer and the signature of its changelog's entries.
maintainer=
if has linux-x64; then
  if [[ ${DEBEMAIL:-} == *"<"* ]]; then maintainer=$DEBEMAIL
  elif [[ -n ${DEBEMAIL:-} && -n ${DEBFULLNAME:-} ]]; then maintainer="$DEBFULLNAME <$DEBEMAIL>"
  fi
  contact='^[^<>[:cntrl:]]*[^<>[:space:][:cntrl:]] <[^<>@[:space:][:cntrl:]]+@[^<>@[:space:][:cntrl:]]+\.[^<>@[:space:][:cntrl:]]+>$'
  [[ $maintainer =~ $contact ]] || {
    echo "package: the .deb names whoever answers for it: set DEBFULLNAME to your name and DEBEMAIL to your mail address (as for dch), or leave out linux-x64" >&2
    exit 2
  }
fi

if [[ -z "${SOURCE_DATE_EPOCH:-}" ]]; then
  SOURCE_DATE_EPOCH=$(git -C "$root" log -1 --format=%ct 2>/dev/null) \
    || { echo "package: not a git checkout: set SOURCE_DATE_EPOCH to the release's time (seconds since 1970)" >&2; exit 1; }
fi
export SOURCE_DATE_EPOCH

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"
tools="$root/tools/packaging"

# The .NET runtime's own licence and notices travel with every self-contained package.
runtime_notices() {
  local rid=$1 into=$2 pack
  pack=$(ls -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid"/10.* 2>/dev/null | sort -V | tail -n 1)
  if [[ -n "$pack" ]]; then
    cp "$pack/LICENSE.TXT" "$into/dotnet-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$into/dotnet-THIRD-PARTY-NOTICES.txt"
  fi
}

# The page as a value of the build's command line: MSBuild reads "%XX" as the character XX, "$(...)"
# as a property and ";" or "," as the end of the value, so each of its own characters goes as %XX.
msbuild_page() {
  local page=${web_page//%/%25} c
  for c in '$' '@' "'" ';' ',' '*' '?' '(' ')'; do
    page=${page//"$c"/"$(printf '%%%02X' "'$c")"}
  done
  printf '%s' "$page"
}

# Publishes the game for one system into $work/$rid/bin: the executable and raylib's library.
publish() {
  local rid=$1 extra=()
  echo "package: publishing $rid"
  [[ $rid != win-* ]] || extra+=("-p:Win32Resource=$(windows_resources)")
  # The build goes to a folder of its own, so it neither meets nor disturbs a build in the tree.
  QBUILD="$work/build" dotnet publish src/Quorrel.Desktop -c Release -r "$rid" --self-contained \
    -p:QuorrelWebPage="$(msbuild_page)" -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    "${extra[@]}" -o "$work/$rid/bin" -v quiet -nologo >"$work/$rid.log" 2>&1 || { cat "$work/$rid.log" >&2; exit 1; }
}

# The licences every package carries: the game's, the notice of everything inside (DEP-5, with each
# licence text it names put in), and the .NET runtime's.
licences() {
  local rid=$1 into=$2
  mkdir -p "$into"
  cp LICENSE "$into/LICENSE.txt"
  copyright_file >"$into/copyright.txt"
  runtime_notices "$rid" "$into"
}

# The file $1 with @WEB_PAGE@ and @MAINTAINER@ filled in; a line that names the web page is left out
# when there is none.
fill() {
  local line
  while IFS= read -r line || [[ -n $line ]]; do
    if [[ $line == *@WEB_PAGE@* ]]; then
      [[ -n $web_page ]] || continue
      line=${line//@WEB_PAGE@/"$web_page"}
    fi
    printf '%s\n' "${line//@MAINTAINER@/"$maintainer"}"
  done <"$1"
}

# packaging/licences/copyright, filled in, with each "@include FILE" line replaced by that file, as
# DEP-5 writes a licence text (every line indented by one space, an empty line as " ."), and "@animals"
# by the paragraphs of the animal sounds that came from elsewhere, named from assets/animals/SOURCES so
# that they follow the sounds (the others are the game's own, under "Files: *").
copyright_file() {
  local line
  while IFS= read -r line; do
    if [[ $line == "@include "* ]]; then
      sed -e 's/[[:space:]]*$//' -e 's/^$/./' -e 's/^/ /' "${line#@include }"
    elif [[ $line == "@animals" ]]; then
      animal_paragraph tuxpaint-stamps-default "2002-2022 Bill Kendrick <bill@newbreedsoftware.com>" GPL-2+ \
        "Recordings from the stamps of Tux Paint (Debian's tuxpaint-stamps-default)."
      animal_paragraph openttd-opensfx "The authors that assets/animals/SOURCES names for each sound" CC-BY-SA-3.0 \
        "Recordings from the OpenSFX sound set (Debian's openttd-opensfx), a collection under\n CC BY-SA 3.0; each sound's own author and licence (CC0 1.0 or CC BY 3.0) is in SOURCES."
    else
      printf '%s\n' "$line"
    fi
  done < <(fill packaging/licences/copyright)
}

# One DEP-5 paragraph for the animal sounds that SOURCES says came from the package $1.
animal_paragraph() {
  local files
  files=$(awk -v package="$1" '$2 == "<-" && $3 == package { printf "\n assets/animals/%s", $1 }' assets/animals/SOURCES)
  [[ -n "$files" ]] || return 0
  printf 'Files:%s\nCopyright: %s\nLicense: %s\nComment: %b\n assets/animals/SOURCES says what was changed; assets/animals/LICENSE has the licence text.\n\n' \
    "$files" "$2" "$3" "$4"
}

# The folder every package holds: the program, its library, the assets, the licences.
lay_out() {
  local rid=$1 into=$2
  mkdir -p "$into"
  cp -R "$work/$rid/bin/." "$into/"
  cp -R assets "$into/assets"
  licences "$rid" "$into/licences"
}

# Gives every file and folder under $1 its mode (0644, or 0755 for folders and for the programs named
# after it, relative to $1) and the release's time, so archives of it come out the same on every run.
normalise() {
  local dir=$1 program
  shift
  find "$dir" -type d -exec chmod 0755 {} +
  find "$dir" -type f -exec chmod 0644 {} +
  for program in "$@"; do chmod 0755 "$dir/$program"; done
  find "$dir" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
}

# tar.gz of $2 inside $1, entries in name order, owned by root, with no time in the gzip header.
tar_gz() {
  tar -C "$1" --sort=name --format=gnu --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -cf - "$2" \
    | gzip -9n >"$3"
}

# zip of $3... inside $1 into $2, entries in name order, without the extra fields that hold owners and
# times of access. zip adds to an archive that is there, so the old one goes first.
zip_of() {
  local base=$1 out=$2
  shift 2
  rm -f "$out"
  (cd "$base" && find "$@" | sort | zip -q -X -9 -y -@ "$out")
}

hicolor_icons() {
  local into=$1 size
  for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$into/${size}x${size}/apps"
    cp "packaging/icons/quorrel-$size.png" "$into/${size}x${size}/apps/quorrel.png"
  done
  mkdir -p "$into/scalable/apps"
  cp packaging/icons/quorrel.svg "$into/scalable/apps/quorrel.svg"
}

source "$tools/linux.sh"
source "$tools/windows.sh"
source "$tools/macos.sh"

for rid in "${rids[@]}"; do
  publish "$rid"
  case $rid in
    linux-x64) package_linux ;;
    win-x64) package_windows ;;
    osx-*) package_macos "$rid" ;;
  esac
done

echo "package: version $version, in $dist:"
for f in "$dist"/*"$version"*; do
  awk -v n="$(basename "$f")" -v b="$(stat -c %s "$f")" 'BEGIN { printf "  %-40s %5.1f MB\n", n, b / 1048576 }'
done
