"""Level objects: spikes, checkpoints, the medal, finish portal, speedrun gate, pits, particles; hide/reveal masks."""
import math
from lib import Canvas, Sheet


def spikes(height):
    """height: how far the spikes stand out of the plate, 0..8 pixels."""
    c = Canvas(16, 16)
    top = 11 - height
    for i in range(2):
        x0 = i * 8
        for y in range(top, 12):
            half = (y - top) // 2 + 1  # 2, 2, 4, 4, 6, 6, 8, 8 pixels wide
            for x in range(x0 + 4 - half, x0 + 4 + half):
                c.set(x, y, 'z' if x < x0 + 4 else 'S')
            c.set(x0 + 4 - half, y, 'w' if y - top < 2 else 'z')
    c.rect(0, 12, 15, 15, 'S'); c.hline(0, 15, 12, 'z'); c.hline(0, 15, 15, 's')
    for i in range(4):
        c.set(i * 4 + 1, 13 if height == 0 else 14, 'k' if height == 0 else 's')
        if height == 0:
            c.set(i * 4 + 2, 13, 'k')
    c.outline()
    c.hline(0, 15, 15, 'k')
    return c


def checkpoint(flag_y=None, closed=False):
    c = Canvas(16, 32)
    pole, knob = ('s', 'S') if closed else ('D', 'y')
    c.rect(7, 3, 8, 28, pole); c.vline(7, 3, 28, 'z' if closed else 'Y')
    c.rect(6, 1, 9, 2, knob)
    c.rect(3, 28, 12, 30, 'S'); c.hline(3, 12, 28, 'z'); c.hline(4, 11, 27, 'S')
    if flag_y is not None:
        wave = 1 if flag_y < 8 else 0
        c.poly([(9, flag_y), (15, flag_y + wave), (13, flag_y + 3), (15, flag_y + 6 + wave), (9, flag_y + 6)], 'y')
        c.hline(9, 13, flag_y + 5, 'o')
        c.set(11, flag_y + 2, 'R'); c.set(11, flag_y + 3, 'r')
    if closed:
        c.line(3, 8, 12, 20, 's'); c.line(12, 8, 3, 20, 's')
        c.line(4, 8, 13, 20, 'S'); c.line(13, 8, 4, 20, 'S')
        c.rect(6, 12, 9, 15, 'S'); c.rect(7, 10, 8, 11, 'z'); c.set(7, 13, 'k'); c.set(8, 13, 'k'); c.set(7, 14, 'k')
    c.outline()
    return c


def medal(i):
    c = Canvas(16, 16)
    rx = [6.4, 4.6, 2.4, 1.0, 2.4, 4.6][i]
    front = i in (0, 1, 5)
    c.ellipse(7.5, 7.5, rx, 6.4, 'o')
    c.ellipse(7.5 - (0.6 if rx > 2 else 0), 7.5, max(rx - 1.2, 0.5), 5.2, 'y')
    if front and rx > 4:
        s = rx / 6.4
        pts = []
        for k in range(10):
            a = -math.pi / 2 + k * math.pi / 5
            r = 3.6 if k % 2 == 0 else 1.6
            pts.append((7.5 + math.cos(a) * r * s + 0.5, 7.5 + math.sin(a) * r + 0.5))
        c.poly(pts, 'o')
        c.set(7, 4, 'Y')
    if rx > 2:
        c.set(int(7.5 - rx + 2), 4, 'w'); c.set(int(7.5 - rx + 2), 5, 'Y')
    else:
        c.vline(7, 3, 12, 'Y')
    c.outline()
    return c


def glow(size=7):
    c = Canvas(size, size)
    m = size // 2
    c.hline(0, size - 1, m, 'y'); c.vline(m, 0, size - 1, 'y')
    c.hline(1, size - 2, m, 'Y'); c.vline(m, 1, size - 2, 'Y')
    c.set(m - 1, m - 1, 'y'); c.set(m + 1, m + 1, 'y'); c.set(m + 1, m - 1, 'y'); c.set(m - 1, m + 1, 'y')
    c.set(m, m, 'w')
    return c


def arch(c, col, light, dark):
    top = Canvas(32, 48); top.ring(16, 17, 10, 15, col)
    for y in range(18):
        for x in range(32):
            if top.px[y][x] != '.':
                c.set(x, y, col)
    c.rect(1, 17, 6, 44, col); c.rect(25, 17, 30, 44, col)
    for y in range(17, 45, 5):
        c.hline(1, 6, y, dark); c.hline(25, 30, y, dark)
    c.vline(2, 17, 44, light); c.vline(26, 17, 44, light)
    for k in range(9):
        a = math.pi + k * math.pi / 8
        c.line(16 + math.cos(a) * 10, 17 + math.sin(a) * 10, 16 + math.cos(a) * 15, 17 + math.sin(a) * 15, dark)
    for x in range(32):
        for y in range(18):
            if 14.2 <= math.hypot(x - 16, y - 17) <= 15:
                c.set(x, y, light)
    c.rect(0, 44, 31, 47, 'S'); c.hline(0, 31, 44, 'z'); c.hline(0, 31, 47, 's')


def inside(x, y):
    return (x - 16) ** 2 + (y - 17) ** 2 < 100 or (7 <= x <= 24 and 17 <= y <= 43)


def finish(frame):
    c = Canvas(32, 48)
    shades = 'bBcCw'
    for y in range(48):
        for x in range(32):
            if inside(x, y):
                dx, dy = x - 16, (y - 26) * 0.7
                r = math.hypot(dx, dy)
                a = math.atan2(dy, dx)
                v = math.sin(2 * a + r * 0.55 - frame * math.pi / 2) * 0.5 + 0.5
                v = v * 0.7 + max(0, 1 - r / 12) * 0.6
                c.set(x, y, shades[min(4, int(v * 4))])
    for k, (x, y) in enumerate(((10, 30), (21, 22), (14, 38), (19, 34), (12, 18))):
        if (k + frame) % 3 == 0:
            c.set(x, y, 'w'); c.set(x + 1, y, 'C'); c.set(x - 1, y, 'C'); c.set(x, y - 1, 'C'); c.set(x, y + 1, 'C')
    arch(c, 'S', 'z', 's')
    c.set(16, 2, 'y'); c.rect(15, 3, 17, 3, 'y'); c.set(16, 4, 'o')
    c.outline()
    return c


def gate(frame):
    c = Canvas(32, 48)
    for y in range(48):
        for x in range(32):
            if inside(x, y):
                c.set(x, y, 'n' if (x + y + frame) % 7 else 'v')
    for k, (x, y) in enumerate(((10, 32), (20, 26), (15, 40), (22, 37))):
        if (k + frame) % 2 == 0:
            c.set(x, y, 'Y')
    arch(c, 'D', 'y', 'd')
    # the clock in the keystone
    c.disc(16, 9, 7.4, 'k'); c.disc(16, 9, 6.4, 'w'); c.ring(16, 9, 5.6, 6.4, 'y')
    for k in range(4):
        a = k * math.pi / 2
        c.set(16 + math.cos(a) * 4.5, 9 + math.sin(a) * 4.5, 'S')
    a = -math.pi / 2 + frame * math.pi / 2
    c.line(16, 9, 16 + math.cos(a) * 4, 9 + math.sin(a) * 4, 'r')
    c.line(16, 9, 16 + math.cos(a + 2.1) * 2.5, 9 + math.sin(a + 2.1) * 2.5, 'k')
    c.set(16, 9, 'k')
    c.outline()
    return c


def kill_pit():
    c = Canvas(16, 16, 'K')
    for x in range(16):
        crest = 2 + round(math.sin(x * math.pi / 4) * 1.2)
        c.vline(x, 0, crest - 1, '.')
        c.set(x, crest, 'V'); c.set(x, crest + 1, 'v')
        c.vline(x, crest + 2, crest + 3, 'n')
    for y in range(8, 16):
        for x in range(16):
            if (x * 3 + y * 5) % 11 == 0:
                c.set(x, y, 'k' if y > 11 else 'n')
    c.rect(0, 13, 15, 15, 'k')
    for x in (3, 11):
        c.set(x, 6, 'p')
    return c


def particles():
    d = Canvas(4, 4); d.rect(1, 0, 2, 3, 'z'); d.rect(0, 1, 3, 2, 'z'); d.set(1, 1, 'w')
    s = Canvas(3, 3); s.set(1, 0, 'Y'); s.set(0, 1, 'Y'); s.set(2, 1, 'Y'); s.set(1, 2, 'Y'); s.set(1, 1, 'w')
    st = Canvas(5, 5)
    st.vline(2, 0, 4, 'y'); st.hline(0, 4, 2, 'y'); st.set(1, 1, 'o'); st.set(3, 1, 'o'); st.set(1, 3, 'o'); st.set(3, 3, 'o')
    st.set(2, 2, 'w')
    return d, s, st


def mask(i):
    c = Canvas(32, 32)
    if i == 7:
        c.rect(0, 0, 31, 31, 'k')
    else:
        r = [0.8, 2.5, 4.6, 7, 9.8, 13, 17.5][i]
        c.disc(15.5, 15.5, r, 'k')
    return c


def main(out):
    s = Sheet('Level objects and particles.')
    s.add('spikes_base', spikes(8))
    for i, h in enumerate((0, 2, 5, 8)):
        s.add(f'spikes_trap_{i}', spikes(h))
    for i, fy in enumerate((20, 14, 8, 3)):
        s.add(f'checkpoint_{i}', checkpoint(fy), pivot=(8, 0))
    s.add('checkpoint_closed', checkpoint(None, closed=True), pivot=(8, 0))
    for i in range(6):
        s.add(f'medal_{i}', medal(i))
    s.add('medal_glow', glow())
    for i in range(4):
        s.add(f'finish_{i}', finish(i), pivot=(16, 0))
    for i in range(4):
        s.add(f'gate_{i}', gate(i), pivot=(16, 0))
    s.add('kill_pit', kill_pit())
    d, sp, st = particles()
    s.add('dust', d); s.add('spark', sp); s.add('damage_star', st)
    s.save(out + '/objects.sprites')
    m = Sheet('Hide/reveal masks for the hero: opaque pixels are hidden. Hide plays 0 to 7, reveal 7 to 0.')
    for i in range(8):
        m.add(f'mask_{i}', mask(i))
    m.save(out + '/masks.sprites')
