"""Set dressing for each level's first screen, so every level opens with a look of its own: a signpost in the valley,
the tower's door, the bell loft's bells, garden trellises, the cistern's pipes, the clock's face, the storm's rod and
the summit's flags. Drawn only (no colliders); each stands on its bottom-centre pivot."""
import math
from lib import Canvas, Sheet, hash2


def signpost():
    c = Canvas(28, 34)
    c.rect(13, 6, 14, 33, 'D'); c.vline(13, 6, 33, 'd')
    # the upper board points right, up the valley to the tower; the lower one back home
    c.poly([(4, 6), (22, 6), (27, 10), (22, 14), (4, 14)], 'D'); c.hline(5, 22, 7, 'o')
    c.rect(17, 8, 18, 12, 's'); c.set(17, 7, 's'); c.set(18, 7, 's')  # a little tower
    c.poly([(6, 17), (23, 17), (23, 23), (6, 23), (1, 20)], 'd'); c.hline(7, 22, 18, 'D')
    c.poly([(5, 25), (8, 22), (10, 25)], 'y')  # a little house
    c.outline()
    return c


def flowers(seed):
    c = Canvas(32, 10)
    for i in range(9):
        x = int(2 + hash2(i, 1, seed) * 28)
        h = 3 + int(hash2(i, 2, seed) * 5)
        c.vline(x, 9 - h, 9, 'g')
        c.set(x - 1, 9 - h // 2, 'G')
        c.set(x, 9 - h, 'pyRw'[i % 4]); c.set(x + 1, 9 - h, 'pyRw'[i % 4]); c.set(x, 8 - h, 'Y' if i % 4 == 1 else 'w')
    c.outline()
    return c


def fence():
    c = Canvas(48, 16)
    for x in range(2, 48, 9):
        c.rect(x, 2, x + 1, 15, 'D'); c.set(x, 1, 'D')
    c.hline(0, 47, 5, 'd'); c.hline(0, 47, 10, 'd')
    c.outline()
    return c


def cart():
    c = Canvas(44, 26)
    c.poly([(6, 4), (36, 4), (40, 12), (4, 12)], 'y'); c.hline(8, 34, 5, 'Y')  # hay
    c.rect(3, 12, 38, 17, 'D'); c.hline(3, 38, 12, 'o'); c.hline(3, 38, 17, 'd')
    c.line(38, 15, 43, 12, 'd')
    for cx in (10, 30):
        c.ring(cx, 20, 3.5, 5, 'd'); c.disc(cx, 20, 1.2, 'e')
    c.outline()
    return c


def milestone():
    c = Canvas(14, 18)
    c.ellipse(7, 7, 5.5, 6, 'S'); c.rect(2, 7, 12, 17, 'S'); c.vline(3, 6, 17, 'z')
    c.hline(5, 9, 8, 's'); c.hline(6, 8, 11, 's'); c.hline(5, 9, 14, 's')  # a carved arrow
    c.set(9, 7, 's'); c.set(9, 9, 's')
    c.set(1, 17, 'g'); c.set(12, 17, 'G')
    c.outline()
    return c


def door():
    c = Canvas(48, 64)
    for y in range(64):
        for x in range(48):
            inside = (y >= 20 and 4 <= x <= 43) or math.hypot(x - 23.5, y - 20) <= 20
            if inside:
                c.px[y][x] = 'z' if (x + (y // 6) * 4) % 12 == 0 or y % 6 == 0 else 'S'
    for y in range(64):
        for x in range(48):
            if (y >= 24 and 10 <= x <= 37) or (y < 24 and math.hypot(x - 23.5, y - 24) <= 14):
                c.px[y][x] = 'e' if x % 7 == 2 else 'd'
    c.vline(23, 11, 63, 'e'); c.vline(24, 11, 63, 'e')
    for y in (30, 44, 58):
        for x in (13, 19, 28, 34):
            c.set(x, y, 'z')
    c.rect(20, 38, 21, 41, 'y'); c.rect(26, 38, 27, 41, 'y')  # rings
    c.outline()
    return c


def torch(frame):
    c = Canvas(10, 26)
    c.rect(4, 12, 5, 25, 'd'); c.rect(3, 10, 6, 12, 's')
    flame = [(4.5, 6, 3), (4.5, 4, 2.2), (4.5, 2.5, 1.2)] if frame == 0 else [(4.5, 6, 3), (5, 4, 2.4), (5.5, 2, 1.2)]
    for (x, y, r), col in zip(flame, 'oyY'):
        c.disc(x, y, r, col)
    c.outline()
    return c


def arched_window():
    c = Canvas(32, 48)
    for y in range(48):
        for x in range(32):
            if (y >= 16 and 2 <= x <= 29) or math.hypot(x - 15.5, y - 16) <= 14:
                c.px[y][x] = 'z'
            if (y >= 16 and 5 <= x <= 26 and y <= 44) or math.hypot(x - 15.5, y - 16) <= 11:
                c.px[y][x] = 'c' if y < 22 else 'C' if y < 34 else 'p'
    c.vline(15, 6, 44, 's'); c.vline(16, 6, 44, 's'); c.hline(5, 26, 28, 's')
    c.ellipse(9, 25, 3, 1.2, 'w'); c.ellipse(22, 33, 3.5, 1.2, 'w')  # clouds outside: the tower is high up now
    c.hline(1, 30, 45, 'z'); c.hline(1, 30, 46, 'S')
    c.outline()
    return c


def banner():
    c = Canvas(18, 44)
    c.hline(0, 17, 1, 'D')
    c.rect(2, 2, 15, 36, 'r'); c.vline(3, 2, 36, 'R')
    c.poly([(2, 36), (15, 36), (8.5, 42)], 'r')
    c.disc(8.5, 15, 4, 'y'); c.disc(8.5, 15, 2, 'r'); c.rect(7, 22, 10, 30, 'y')
    c.outline()
    return c


def bells():
    c = Canvas(48, 26)
    c.rect(0, 0, 47, 3, 'D'); c.hline(0, 47, 0, 'o'); c.hline(0, 47, 3, 'e')
    for i, (x, drop) in enumerate(((8, 6), (20, 10), (32, 5), (42, 9))):
        c.vline(x, 4, 4 + drop, 'd')
        top = 5 + drop
        for y in range(8):
            half = 2 + y * 0.5
            c.hline(x - half, x + half, top + y, 'y' if y < 2 else 'o' if y < 6 else 'D')
        c.set(x - 1, top + 2, 'Y')
        c.disc(x, top + 9, 1, 'e')
    c.outline()
    return c


def trellis():
    c = Canvas(32, 50)
    for x in (3, 15, 27):
        c.vline(x, 2, 49, 'D')
    for y in range(4, 48, 8):
        c.hline(2, 28, y, 'd')
    for y in range(2, 50):
        x = 15 + 9 * math.sin(y / 6)
        c.set(x, y, 'g'); c.set(x + 1, y, 'G' if y % 5 else 'g')
        if y % 9 == 0:
            c.disc(x + 2, y, 1.5, 'R'); c.set(x + 2, y, 'p')
    c.outline()
    return c


def pots():
    c = Canvas(42, 18)
    for x, h, bloom in ((6, 7, 'p'), (20, 9, 'y'), (34, 6, 'R')):
        c.poly([(x - 5, 17 - h), (x + 5, 17 - h), (x + 4, 17), (x - 4, 17)], 'd'); c.hline(x - 5, x + 5, 17 - h, 'D')
        for k in range(-2, 3):
            c.vline(x + k * 2, 17 - h - 4, 17 - h - 1, 'g')
            c.set(x + k * 2, 17 - h - 5, bloom)
    c.outline()
    return c


def stones():
    c = Canvas(42, 22)
    for row, (y, n, off) in enumerate(((15, 4, 0), (8, 3, 5), (1, 2, 10))):
        for i in range(n):
            x = off + i * 10
            c.rect(x + 1, y, x + 9, y + 6, 'z'); c.hline(x + 1, x + 9, y, 'w'); c.rect(x + 1, y + 5, x + 9, y + 6, 'S')
    c.line(32, 21, 40, 13, 'D'); c.rect(38, 10, 41, 13, 'S')  # the mason's hammer
    c.outline()
    return c


def barrier():
    c = Canvas(34, 22)
    c.rect(3, 8, 4, 21, 'D'); c.rect(29, 8, 30, 21, 'D')
    for x in range(1, 33):
        c.rect(x, 6, x, 11, 'r' if (x // 4) % 2 else 'w')
    c.disc(17, 3, 2.5, 'y'); c.vline(17, 1, 3, 'k'); c.set(17, 5, 'k')  # a warning light
    c.outline()
    return c


def crane():
    c = Canvas(36, 64)
    c.rect(6, 4, 9, 63, 'D'); c.vline(6, 4, 63, 'o')
    c.rect(6, 4, 33, 7, 'D'); c.hline(6, 33, 4, 'o')
    c.line(9, 20, 24, 7, 'd')
    c.vline(30, 8, 34, 'e')
    c.rect(27, 35, 33, 38, 'S'); c.vline(30, 39, 42, 'S'); c.set(31, 42, 'S')
    c.rect(3, 58, 12, 63, 'd')
    c.outline()
    return c


def pipes():
    c = Canvas(64, 50)
    c.rect(0, 8, 63, 13, 'S'); c.hline(0, 63, 8, 'z'); c.hline(0, 63, 13, 's')
    c.rect(40, 8, 45, 49, 'S'); c.vline(40, 8, 49, 'z'); c.vline(45, 8, 49, 's')
    for x in (12, 30, 52):
        c.rect(x, 7, x + 2, 14, 's')
    c.ring(20, 30, 6, 7.5, 'r'); c.hline(13, 27, 30, 'r'); c.vline(20, 23, 37, 'r'); c.disc(20, 30, 1.5, 'y')
    c.rect(19, 14, 21, 22, 'S')
    c.set(42, 49, 'C'); c.set(43, 46, 'C')  # a drip
    c.outline()
    return c


def puddle():
    c = Canvas(36, 4)
    c.ellipse(18, 2, 17, 1.6, 'B'); c.hline(8, 26, 1, 'C'); c.set(12, 2, 'w')
    return c


def clock():
    c = Canvas(52, 52)
    c.disc(25.5, 25.5, 25, 'D'); c.disc(25.5, 25.5, 22, 'Y'); c.ring(25.5, 25.5, 20, 21, 'o')
    for i in range(12):
        a = i * math.pi / 6
        c.set(25.5 + 18 * math.sin(a), 25.5 - 18 * math.cos(a), 'e')
        if i % 3 == 0:
            c.set(25.5 + 16.5 * math.sin(a), 25.5 - 16.5 * math.cos(a), 'e')
    c.line(25.5, 25.5, 25.5, 11, 'k'); c.line(25.5, 25.5, 35, 30, 'k'); c.disc(25.5, 25.5, 1.5, 'r')
    c.outline()
    return c


def pendulum(frame):
    c = Canvas(24, 40)
    x = 12 + (-5, 0, 5)[frame]
    c.line(12, 0, x, 30, 'D'); c.disc(x, 33, 4.5, 'y'); c.disc(x - 1, 32, 1.5, 'Y')
    c.outline()
    return c


def lightning_rod():
    c = Canvas(18, 64)
    c.vline(8, 4, 63, 'z'); c.vline(9, 4, 63, 'S')
    c.poly([(8, 0), (10, 0), (9, 4)], 'z')
    for y in (14, 30, 46):
        c.hline(6, 11, y, 's')
    c.line(12, 8, 16, 2, 'Y'); c.line(16, 2, 13, 5, 'Y')  # a spark at the tip
    c.outline()
    return c


def storm_window(lit):
    c = Canvas(32, 44)
    c.rect(0, 0, 31, 43, 's')
    c.rect(3, 3, 28, 40, 'w' if lit else 'b')
    for i in range(14):
        x, y = int(4 + hash2(i, 1, 9) * 23), int(4 + hash2(i, 2, 9) * 32)
        c.line(x, y, x - 2, y + 4, 'c' if not lit else 'C')
    if not lit:
        c.line(20, 3, 16, 14, 'Y'); c.line(16, 14, 19, 16, 'Y'); c.line(19, 16, 14, 28, 'Y')
    c.vline(15, 3, 40, 's'); c.vline(16, 3, 40, 's'); c.hline(3, 28, 21, 's')
    c.outline()
    return c


def cairn():
    c = Canvas(26, 26)
    for y, w in ((19, 11), (13, 8), (8, 6), (4, 4), (1, 2)):
        c.ellipse(13, y + 2.5, w, 2.8, 'S'); c.hline(13 - w + 2, 13 + w - 2, y, 'z')
    c.outline()
    return c


def flags():
    c = Canvas(72, 28)
    for x in range(72):
        y = int(3 + 10 * math.sin(x / 72 * math.pi))
        c.set(x, y, 'e')
        if x % 8 == 4 and 2 < x < 68:
            col = 'rycBg'[(x // 8) % 5]
            c.poly([(x - 3, y + 1), (x + 3, y + 1), (x, y + 7)], col)
    c.vline(0, 3, 27, 'D'); c.vline(71, 3, 27, 'D')
    c.outline()
    return c


def telescope():
    c = Canvas(26, 26)
    c.line(12, 14, 6, 25, 'D'); c.line(13, 14, 19, 25, 'D'); c.line(12, 14, 12, 25, 'd')
    c.line(3, 13, 22, 4, 'y'); c.line(3, 14, 22, 5, 'o'); c.line(4, 15, 21, 7, 'D')
    c.disc(22, 5, 2.2, 'y'); c.set(22, 5, 'C')
    c.outline()
    return c


def draw_sheet(out):
    s = Sheet("Set dressing for the levels' first screens.")
    bottom = lambda c: (c.w // 2, 0)
    items = {
        'first_signpost': signpost(), 'first_flowers_0': flowers(1), 'first_flowers_1': flowers(2), 'first_fence': fence(),
        'first_cart': cart(), 'first_milestone': milestone(),
        'first_door': door(), 'first_torch_0': torch(0), 'first_torch_1': torch(1),
        'first_window': arched_window(), 'first_banner': banner(),
        'first_bells': bells(),
        'first_trellis': trellis(), 'first_pots': pots(),
        'first_stones': stones(), 'first_barrier': barrier(), 'first_crane': crane(),
        'first_pipes': pipes(), 'first_puddle': puddle(),
        'first_clock': clock(), 'first_pendulum_0': pendulum(0), 'first_pendulum_1': pendulum(1), 'first_pendulum_2': pendulum(2),
        'first_rod': lightning_rod(), 'first_storm_window_0': storm_window(False), 'first_storm_window_1': storm_window(True),
        'first_cairn': cairn(), 'first_flags': flags(), 'first_telescope': telescope(),
    }
    for name, c in items.items():
        # hanging things hang from their top, the rest stand on the ground
        s.add(name, c, pivot=(c.w // 2, c.h) if name in ('first_banner', 'first_bells') or name.startswith('first_pendulum') else bottom(c))
    s.save(out + '/first_screens.sprites')


CLIPS = {
    'first_torch': [[0, 'first_torch_0'], [0.18, 'first_torch_1'], [0.3, 'first_torch_0'], [0.42, 'first_torch_1'], [0.6, 'first_torch_1']],
    'first_pendulum': [[0, 'first_pendulum_0'], [0.6, 'first_pendulum_1'], [1.2, 'first_pendulum_2'], [1.8, 'first_pendulum_1'], [2.4, 'first_pendulum_1']],
    'first_storm_window': [[0, 'first_storm_window_0'], [3.1, 'first_storm_window_1'], [3.2, 'first_storm_window_0'],
                           [3.35, 'first_storm_window_1'], [3.5, 'first_storm_window_0'], [5.5, 'first_storm_window_0']],
}


def write_clips(out):
    import content_json
    anim = out.rsplit('/', 1)[0] + '/anim'
    for name, frames in CLIPS.items():
        clip = {"states": [{"name": "Loop", "clip": {"length": frames[-1][0], "loop": True,
                                                      "tracks": [{"property": "sprite", "frames": frames[:-1]}]}}]}
        content_json.write(f'{anim}/{name}.json', clip)



def main(out):
    draw_sheet(out)
    write_clips(out)
