#!/usr/bin/env python3
"""Screenshots of an X window for the key checks, with the standard library only.

  xwd -id WINDOW | xshot.py save out.png   turns a window dump (true colour, 24 or 32 bits a pixel) into a PNG
  xshot.py changed a.png b.png [X Y W H]   prints the share of pixels that differ clearly between two such PNGs
                                           (within the rectangle, in pixels from the top left, if given)
  xshot.py brightness a.png                prints the mean brightness, 0 to 255
"""
import struct
import sys
import zlib


def from_xwd(data):
    fields = struct.unpack(">25I", data[:100])
    header_size, width, height, byte_order, bits, line = fields[0], fields[4], fields[5], fields[7], fields[11], fields[12]
    masks = fields[14:17]
    if bits not in (24, 32):
        raise SystemExit(f"xshot: {bits} bits a pixel is not handled")
    pixels = data[header_size + 12 * fields[19]:]
    step, order = bits // 8, "little" if byte_order == 0 else "big"
    shifts = [(m, (m & -m).bit_length() - 1) for m in masks]
    rgb = bytearray()
    for y in range(height):
        row = pixels[y * line:y * line + width * step]
        for x in range(0, width * step, step):
            v = int.from_bytes(row[x:x + step], order)
            rgb.extend((v & m) >> s for m, s in shifts)
    return width, height, bytes(rgb)


def to_png(width, height, rgb):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    stride = width * 3
    rows = b"".join(b"\0" + rgb[y * stride:(y + 1) * stride] for y in range(height))
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(rows, 6)) + chunk(b"IEND", b""))


def from_png(path):
    """Reads back a PNG this tool wrote (RGB, every row unfiltered)."""
    data = open(path, "rb").read()
    pos, idat, width, height = 8, b"", 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height = struct.unpack(">II", body[:8])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw, stride = zlib.decompress(idat), width * 3
    return width, height, b"".join(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)] for y in range(height))


def main(args):
    if args[:1] == ["save"] and len(args) == 2:
        with open(args[1], "wb") as f:
            f.write(to_png(*from_xwd(sys.stdin.buffer.read())))
    elif args[:1] == ["changed"] and len(args) in (3, 7):
        (wa, ha, a), (wb, hb, b) = from_png(args[1]), from_png(args[2])
        if (wa, ha) != (wb, hb):
            print("1.0")
            return
        x0, y0, w, h = [int(v) for v in args[3:]] if len(args) == 7 else (0, 0, wa, ha)
        cells = [3 * (y * wa + x) for y in range(y0, min(ha, y0 + h)) for x in range(x0, min(wa, x0 + w))]
        differ = sum(1 for i in cells if max(abs(a[i + c] - b[i + c]) for c in range(3)) > 40)
        print(f"{differ / max(1, len(cells)):.4f}")
    elif args[:1] == ["brightness"] and len(args) == 2:
        _, _, a = from_png(args[1])
        print(f"{sum(a) / len(a):.1f}")
    else:
        raise SystemExit(__doc__)


if __name__ == "__main__":
    main(sys.argv[1:])
