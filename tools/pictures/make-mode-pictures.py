"""Draws the home page's mode pictures into content/home/stage (Adventure, Event and Infinity) and the banner of
the Lantern Rush event into content/home/banner. Plain Python (zlib
and struct), so the same script gives the same bytes everywhere: a diagonal gradient in the mode's colours, the
character's cyan ring in the middle and a few warm sentries around it."""
import math
import os
import struct
import zlib

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")

# folder, size, gradient from, gradient to, sentries (angle in degrees, distance, size)
PICTURES = {
    "Adventure": ("home/stage", (480, 270), (18, 46, 92), (38, 120, 170), [(20, 150, 22), (150, 130, 18), (250, 160, 20)]),
    "Event": ("home/stage", (480, 270), (92, 22, 48), (214, 120, 40), [(0, 140, 18), (72, 150, 18), (144, 140, 18), (216, 150, 18), (288, 140, 18)]),
    "Infinity": ("home/stage", (480, 270), (24, 16, 60), (112, 40, 150), [(a, 80 + a // 3, 10 + a // 40) for a in range(0, 360, 30)]),
    "banner_lantern": ("home/banner", (480, 160), (120, 24, 30), (250, 190, 70), [(a, 110, 14) for a in range(0, 360, 45)]),
}
CYAN = (38, 235, 255)
WARM = (255, 120, 60)


def mix(a, b, t):
    return tuple(int(round(x + (y - x) * t)) for x, y in zip(a, b))


def draw(size, start, end, sentries):
    W, H = size
    cx, cy = W / 2, H / 2
    rows = []
    for y in range(H):
        row = bytearray([0])  # no filter
        for x in range(W):
            t = (x + y) / (W + H)
            c = mix(start, end, t)
            # Diagonal stripes like the banners.
            if ((x + y) // 24) % 2 == 0:
                c = mix(c, (0, 0, 0), 0.12)
            d = math.hypot(x - cx, y - cy)
            if 26 <= d <= 34:
                c = CYAN
            elif d < 12:
                c = (255, 255, 255)
            elif 34 < d < 46:
                c = mix(c, CYAN, 0.35 * (46 - d) / 12)
            for angle, dist, size in sentries:
                sx = cx + math.cos(math.radians(angle)) * dist * 1.3
                sy = cy + math.sin(math.radians(angle)) * dist * 0.75
                if abs(x - sx) + abs(y - sy) <= size:
                    c = WARM if abs(x - sx) + abs(y - sy) > size * 0.45 else (255, 220, 200)
            row += bytes(c)
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, pixels):
    W, H = size
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    for name, (folder, size, start, end, sentries) in PICTURES.items():
        out = os.path.join(CONTENT, folder)
        os.makedirs(out, exist_ok=True)
        path = os.path.join(out, name + ".png")
        with open(path, "wb") as f:
            f.write(png(size, draw(size, start, end, sentries)))
        print(f"{name:<10} {os.path.relpath(path)}  {os.path.getsize(path) // 1024} KB")


if __name__ == "__main__":
    main()
