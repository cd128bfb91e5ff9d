#!/usr/bin/env python3
"""Checks of the release packages that read their bytes, for .ci/release.sh. Each prints one line when
it passes and exits 1 with the reason when it does not.

  check_packages.py modes ARCHIVE...           folders and programs 0755, everything else 0644
  check_packages.py exe QUORREL.EXE VERSION    a GUI program whose version information and manifest name it
  check_packages.py icns QUORREL.ICNS          the macOS icon has its 1024 px entry
  check_packages.py words DESKTOP METAINFO LANG_DIR
                                               the menu entry and the metainfo speak every language of LANG_DIR
  check_packages.py names DEB ROOT PAGE MAINTAINER
                                               the .deb (unpacked at ROOT) names the web page PAGE (or, empty,
                                               none) and the maintainer MAINTAINER it was made with, and
                                               nothing in their place
"""
import gzip
import io
import os
import re
import struct
import subprocess
import sys
import tarfile
import urllib.parse
import xml.etree.ElementTree as ET
import zipfile

# The programs of the packages, by the end of their path in the archive.
PROGRAMS = ("/quorrel", "/install.sh", "/quorrel.exe", "Contents/MacOS/quorrel")


def fail(message):
    sys.exit(f"release: {message}")


def entries(archive):
    """(name, mode, is folder, is link) of every entry of a .tar.gz, .deb or .zip."""
    if archive.endswith(".zip"):
        with zipfile.ZipFile(archive) as z:
            for info in z.infolist():
                mode = info.external_attr >> 16
                yield info.filename.rstrip("/"), mode & 0o7777, info.is_dir(), (mode & 0o170000) == 0o120000
        return
    if archive.endswith(".deb"):
        data = subprocess.run(["dpkg-deb", "--fsys-tarfile", archive], check=True, capture_output=True).stdout
        tar = tarfile.open(fileobj=io.BytesIO(data))
    else:
        tar = tarfile.open(archive)
    for member in tar.getmembers():
        yield member.name.rstrip("/"), member.mode & 0o7777, member.isdir(), member.issym()


def modes(archives):
    for archive in archives:
        wrong, count = [], 0
        for name, mode, folder, link in entries(archive):
            count += 1
            if link:
                continue
            want = 0o755 if folder or name.endswith(PROGRAMS) else 0o644
            if mode != want:
                wrong.append(f"{name} {mode:04o} (not {want:04o})")
        if wrong:
            fail(f"{os.path.basename(archive)}: wrong modes: " + "; ".join(wrong[:10]))
        print(f"release: {os.path.basename(archive)}: all {count} entries 0644, folders and programs 0755")


def resource(data, kind):
    """The first resource of type `kind` in a PE file: its bytes."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    sections, optional_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    table = pe + 24 + optional_size
    for i in range(sections):
        name, _, rva, raw_size, raw = struct.unpack_from("<8sIIII", data, table + 40 * i)
        if name.rstrip(b"\0") == b".rsrc":
            break
    else:
        fail("quorrel.exe has no resources")

    def first(offset, want=None):
        named, numbered = struct.unpack_from("<HH", data, raw + offset + 12)
        for j in range(named + numbered):
            ident, target = struct.unpack_from("<II", data, raw + offset + 16 + 8 * j)
            if want is None or ident == want:
                return target
        return None

    level = first(0, kind)
    if level is None:
        return None
    level = first(first(level & 0x7FFFFFFF) & 0x7FFFFFFF) & 0x7FFFFFFF
    data_rva, size = struct.unpack_from("<II", data, raw + level)
    return data[data_rva - rva + raw:data_rva - rva + raw + size]


def version_strings(block):
    """The name and value pairs of a version resource's string table."""
    text = block.decode("utf-16-le", "replace")
    found = {}
    for key in ("FileVersion", "ProductVersion", "OriginalFilename", "InternalName", "ProductName"):
        match = re.search(key + "\0+([^\0]+)", text)
        found[key] = match.group(1) if match else None
    return found


def exe(path, version):
    data = open(path, "rb").read()
    if data[:2] != b"MZ":
        fail(f"{path} is not a PE file")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
    if subsystem != 2:
        fail(f"quorrel.exe's subsystem is {subsystem}, not 2 (Windows GUI)")
    block = resource(data, 16)
    if block is None:
        fail("quorrel.exe has no version information")
    strings = version_strings(block)
    want = {"OriginalFilename": "quorrel.exe", "InternalName": "quorrel", "ProductName": "Quorrel",
            "ProductVersion": version, "FileVersion": version}
    for key, value in want.items():
        if strings[key] != value:
            fail(f"quorrel.exe's {key} is {strings[key]!r}, not {value!r}")
    manifest = resource(data, 24)
    if manifest is None or b'name="Quorrel.Quorrel"' not in manifest or b'level="asInvoker"' not in manifest:
        fail("quorrel.exe's manifest does not name the program (or asks for more than the user's rights)")
    print(f"release: quorrel.exe is a Windows GUI program; its version information says {version}, "
          "quorrel.exe, Quorrel; its manifest names Quorrel.Quorrel")


def icns(path):
    data, offset, found = open(path, "rb").read(), 8, {}
    while offset < len(data):
        kind, size = struct.unpack_from(">4sI", data, offset)
        body = data[offset + 8:offset + size]
        if body[:8] == b"\x89PNG\r\n\x1a\n":
            found[kind.decode()] = struct.unpack(">I", body[16:20])[0]
        offset += size
    if found.get("ic10") != 1024:
        fail(f"quorrel.icns has no 1024 px entry (ic10); it has {found}")
    print(f"release: quorrel.icns holds {len(found)} entries, up to ic10 at 1024 px")


def words(desktop, metainfo, lang_dir):
    others = sorted(f[:-4] for f in os.listdir(lang_dir) if f.endswith(".txt") and f != "en.txt")
    text = open(desktop, encoding="utf-8").read()
    for key in ("Name", "Comment", "GenericName", "Keywords"):
        have = set(re.findall(rf"^{key}\[([a-z_A-Z@]+)\]=", text, re.M))
        if have != set(others):
            fail(f"{os.path.basename(desktop)}: {key}[xx] for {sorted(have)}, not for {others}")
    root = ET.parse(metainfo).getroot()
    lang = "{http://www.w3.org/XML/1998/namespace}lang"
    for tag in ("name", "summary"):
        have = sorted(e.get(lang) for e in root.findall(tag) if e.get(lang))
        if have != others:
            fail(f"{os.path.basename(metainfo)}: <{tag}> in {have}, not in {others}")
    print(f"release: the menu entry and the metainfo give the name and the summary in English and {', '.join(others)}")


def names(deb, root, page, maintainer):
    """Every place of the .deb that names the game's web page or who answers for the package."""
    def field(name):
        out = subprocess.run(["dpkg-deb", "-f", deb, name], check=True, capture_output=True, text=True).stdout
        return out.strip() or None

    want = page or None
    # The copyright file's header: the paragraph before the first empty line.
    header = open(os.path.join(root, "usr/share/doc/quorrel/copyright"), encoding="utf-8").read().split("\n\n", 1)[0]
    fields = dict(re.findall(r"^([A-Za-z-]+): *(.*)$", header, re.M))
    meta = ET.parse(os.path.join(root, "usr/share/metainfo/com.quorrel.puzzles.metainfo.xml")).getroot()
    urls = {u.get("type"): u.text for u in meta.findall("url")}
    images = [i.text for i in meta.iter("image")]
    found = {"the .deb's Homepage": field("Homepage"), "the metainfo's homepage": urls.get("homepage"),
             "the copyright file's Source": fields.get("Source"), "its Upstream-Contact": fields.get("Upstream-Contact")}
    for where, value in found.items():
        if value != want:
            fail(f"{where} is {value!r}, not {want!r}")
    if set(urls) - {"homepage"}:
        fail(f"the metainfo names other pages: {urls}")
    # A screenshot is one of the README's pictures, beside the page; with no page there is none.
    shots = [urllib.parse.urljoin(page, "docs/" + os.path.basename(i)) for i in images] if page else []
    if images != shots or (page and not images):
        fail(f"the metainfo's screenshots are {images}, not the pictures of docs/ beside {page!r}")
    missing = [i for i in images if not os.path.exists(os.path.join("docs", os.path.basename(i)))]
    if missing:
        fail(f"the metainfo's screenshots {missing} are not in docs/")

    signed = re.findall(r"^ -- (.+?)  ", gzip.open(os.path.join(root, "usr/share/doc/quorrel/changelog.gz"), "rt").read(), re.M)
    if field("Maintainer") != maintainer or not signed or set(signed) != {maintainer}:
        fail(f"the .deb's Maintainer is {field('Maintainer')!r} and its changelog is signed by {sorted(set(signed))}, not {maintainer!r}")
    page_said = f"names {page} in all four places, with {len(images)} screenshots beside it" if page else "names no web page, and has no screenshots"
    print(f"release: the .deb {page_said}; its Maintainer and changelog name {maintainer}")


if __name__ == "__main__":
    command, *args = sys.argv[1:]
    {"modes": lambda: modes(args), "exe": lambda: exe(*args), "icns": lambda: icns(*args),
     "words": lambda: words(*args), "names": lambda: names(*args)}[command]()
