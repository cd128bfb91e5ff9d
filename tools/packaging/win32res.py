#!/usr/bin/env python3
"""The Windows resources of quorrel.exe, for tools/package.sh: its icon, its version information and its
manifest, in one .res file that the compiler embeds and the SDK copies into the executable. Uses only
the standard library.

  win32res.py OUT.res ICON.ico MANIFEST.in VERSION PRODUCT COMPANY DESCRIPTION COPYRIGHT

The SDK's own version information names the managed assembly (OriginalFilename and InternalName say
quorrel.dll) and its default manifest names a placeholder application; these name the program.
"""
import struct
import sys

RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24
ENGLISH_US = 0x0409
ICON_GROUP_ID = 32512  # the application's icon, as Windows' IDI_APPLICATION


def pad4(data):
    return data + b"\0" * (-len(data) % 4)


def utf16z(text):
    return (text + "\0").encode("utf-16-le")


def node(key, value=b"", children=(), text=False):
    """One block of the version information: length, value length, type, key, value, children, each
    aligned to four bytes. A text value's length counts UTF-16 units, a binary one's bytes."""
    head_tail = pad4(b"\0" * 6 + utf16z(key))[6:]
    body = pad4(value) if children else value
    body += b"".join(pad4(c) for c in children[:-1]) + (children[-1] if children else b"")
    value_length = len(value) // 2 if text else len(value)
    data = head_tail + body
    return struct.pack("<HHH", 6 + len(data), value_length, 1 if text or children and not value else 0) + data


def version_info(version, strings):
    parts = [int(p) for p in (version.split(".") + ["0"] * 4)[:4]]
    ms, ls = parts[0] << 16 | parts[1], parts[2] << 16 | parts[3]
    fixed = struct.pack("<13I", 0xFEEF04BD, 0x00010000, ms, ls, ms, ls, 0x3F, 0, 0x00040004, 1, 0, 0, 0)
    table = node("040904B0", children=[node(k, utf16z(v), text=True) for k, v in strings.items()])
    string_info = node("StringFileInfo", children=[table])
    var_info = node("VarFileInfo", children=[node("Translation", struct.pack("<HH", ENGLISH_US, 1200))])
    return node("VS_VERSION_INFO", fixed, [string_info, var_info])


def icon_resources(ico):
    reserved, kind, count = struct.unpack_from("<HHH", ico)
    assert reserved == 0 and kind == 1, "not an .ico file"
    group, images = struct.pack("<HHH", 0, 1, count), []
    for i in range(count):
        width, height, colours, _, planes, bits, size, offset = struct.unpack_from("<BBBBHHII", ico, 6 + 16 * i)
        images.append((RT_ICON, i + 1, ico[offset:offset + size]))
        group += struct.pack("<BBBBHHIH", width, height, colours, 0, planes, bits, size, i + 1)
    return images + [(RT_GROUP_ICON, ICON_GROUP_ID, group)]


def entry(kind, name, data):
    header = struct.pack("<II", len(data), 32) + struct.pack("<HHHH", 0xFFFF, kind, 0xFFFF, name)
    header += struct.pack("<IHHII", 0, 0x1030, ENGLISH_US if kind != 0 else 0, 0, 0)
    return header + pad4(data)


def main(out, icon, manifest, version, product, company, description, copyright_):
    strings = {
        "CompanyName": company, "FileDescription": description, "FileVersion": version,
        "InternalName": "quorrel", "LegalCopyright": copyright_, "OriginalFilename": "quorrel.exe",
        "ProductName": product, "ProductVersion": version,
    }
    four = ".".join((version.split(".") + ["0"] * 4)[:4])
    manifest_text = open(manifest, encoding="utf-8").read().replace("@VERSION@", four)
    resources = icon_resources(open(icon, "rb").read())
    resources += [(RT_VERSION, 1, version_info(version, strings)), (RT_MANIFEST, 1, manifest_text.encode("utf-8"))]
    # A .res file starts with an empty entry that says it is one.
    empty = struct.pack("<II", 0, 32) + struct.pack("<HHHH", 0xFFFF, 0, 0xFFFF, 0) + b"\0" * 16
    with open(out, "wb") as f:
        f.write(empty + b"".join(entry(*r) for r in resources))


if __name__ == "__main__":
    main(*sys.argv[1:])
