"""Draws the home page's mode pictures into content/home/stage (Adventure, Event and Infinity), the chapter
cards' pictures beside them (card_<chapter id>) and the banner of the Lantern Rush event into content/home/banner. Plain Python (zlib
and struct), so the same script gives the same bytes everywhere: a diagonal gradient in the mode's colours, the
character's cyan ring in the middle and a few warm sentries around it."""
import math
import os
import struct
import zlib

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")

# folder, size, gradient from, gradient to, sentries (angle in degrees, distance, size), the ring's centre as a
# share of the size, the sentries' spread (horizontal, vertical). The mode tiles are 640×170 on the home page with
# their icon and name on the left, so their pictures keep the scene to the right.
MODE = (640, 170)
CARD = (420, 170)
PICTURES = {
    "Adventure": ("home/stage", MODE, (18, 46, 92), (38, 120, 170), [(20, 150, 18), (150, 130, 14), (250, 160, 16)], (0.8, 0.5), (0.6, 0.42)),
    "Event": ("home/stage", MODE, (92, 22, 48), (214, 120, 40), [(0, 140, 14), (72, 150, 14), (144, 140, 14), (216, 150, 14), (288, 140, 14)], (0.8, 0.5), (0.6, 0.42)),
    "Infinity": ("home/stage", MODE, (24, 16, 60), (112, 40, 150), [(a, 80 + a // 3, 8 + a // 50) for a in range(0, 360, 30)], (0.8, 0.5), (0.55, 0.36)),
    "banner_lantern": ("home/banner", (480, 160), (120, 24, 30), (250, 190, 70), [(a, 110, 14) for a in range(0, 360, 45)], (0.5, 0.5), (1.3, 0.75)),
    # The chapter cards' pictures, "card_" and the chapter's id, 420×170 beside the chapter's name: each chapter
    # in the colours of its title, its sentries as the player meets them there.
    "card_tutorial": ("home/stage", CARD, (14, 52, 60), (40, 150, 130), [(200, 120, 12), (340, 120, 12)], (0.5, 0.5), (1.0, 0.5)),
    "card_chapter_1": ("home/stage", CARD, (20, 40, 96), (230, 160, 70), [(20, 130, 14), (160, 120, 14), (250, 110, 12)], (0.5, 0.5), (1.0, 0.5)),
    "card_chapter_2": ("home/stage", CARD, (26, 36, 52), (70, 120, 150), [(a, 150, 12) for a in range(-50, 60, 22)] + [(180, 130, 14)], (0.5, 0.5), (1.0, 0.55)),
    "card_chapter_3": ("home/stage", CARD, (60, 10, 24), (150, 40, 90), [(a, 120, 13) for a in range(45, 330, 45)] + [(0, 112, 22)], (0.5, 0.5), (1.3, 0.55)),
    "card_event_winter": ("home/stage", CARD, (20, 44, 90), (150, 200, 235), [(a, 130, 12) for a in range(15, 360, 60)], (0.5, 0.5), (1.2, 0.5)),
    "card_event_lantern": ("home/stage", CARD, (120, 24, 30), (250, 190, 70), [(a, 120, 13) for a in range(0, 360, 45)], (0.5, 0.5), (1.3, 0.55)),
    "card_infinity": ("home/stage", CARD, (24, 16, 60), (112, 40, 150), [(a, 70 + a // 4, 8 + a // 60) for a in range(0, 360, 30)], (0.5, 0.5), (1.1, 0.5)),
}
CYAN = (38, 235, 255)
WARM = (255, 120, 60)


def mix(a, b, t):
    return tuple(int(round(x + (y - x) * t)) for x, y in zip(a, b))


def draw(size, start, end, sentries, centre, spread):
    W, H = size
    cx, cy = W * centre[0], H * centre[1]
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
                sx = cx + math.cos(math.radians(angle)) * dist * spread[0]
                sy = cy + math.sin(math.radians(angle)) * dist * spread[1]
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
    for name, (folder, size, start, end, sentries, centre, spread) in PICTURES.items():
        out = os.path.join(CONTENT, folder)
        os.makedirs(out, exist_ok=True)
        path = os.path.join(out, name + ".png")
        with open(path, "wb") as f:
            f.write(png(size, draw(size, start, end, sentries, centre, spread)))
        print(f"{name:<10} {os.path.relpath(path)}  {os.path.getsize(path) // 1024} KB")


if __name__ == "__main__":
    main()
