"""Main-menu art: panels, buttons, slider, the level button's icons and the main panel's icons."""
import math
from lib import Canvas, Sheet, hash2


def panel():
    """An opaque window: a carved violet frame with gold rivets and a faint starry inside (sliced, border 6)."""
    c = Canvas(24, 24, 'n')
    c.rect(0, 0, 23, 23, 'k')
    c.rect(1, 1, 22, 22, 'v'); c.hline(1, 22, 1, 'V'); c.vline(1, 1, 22, 'V'); c.hline(2, 22, 22, 'K')
    c.vline(22, 2, 22, 'K')
    c.rect(2, 2, 21, 21, 'k')
    c.rect(3, 3, 20, 20, 'K')
    c.hline(3, 20, 3, 'n')
    for x, y in ((1, 1), (22, 1), (1, 22), (22, 22)):
        c.set(x, y, 'y')
    for x, y in ((0, 0), (23, 0), (0, 23), (23, 23)):
        c.set(x, y, '.')
    return c


def button(light=False):
    """A raised key (sliced, border 4); the light one is pale so a tint shows its true colour."""
    c = Canvas(24, 12)
    face, top, low, edge = ('w', 'w', 'z', 'S') if light else ('v', 'V', 'n', 'K')
    c.rect(1, 0, 22, 11, 'k'); c.rect(0, 1, 23, 10, 'k')
    c.rect(1, 1, 22, 10, face)
    c.hline(2, 21, 1, top); c.vline(1, 2, 8, top)
    c.hline(1, 22, 9, low); c.hline(1, 22, 10, edge); c.vline(22, 2, 9, low)
    return c


def slider_track():
    c = Canvas(12, 6)
    c.rect(1, 0, 10, 5, 'k'); c.rect(0, 1, 11, 4, 'k')
    c.rect(1, 1, 10, 4, 'K'); c.hline(1, 10, 1, 'k'); c.hline(2, 9, 4, 'n')
    return c


def slider_fill():
    c = Canvas(4, 4)
    c.hline(0, 3, 0, 'Y'); c.rect(0, 1, 3, 2, 'y'); c.hline(0, 3, 3, 'o')
    return c


def knob():
    c = Canvas(8, 10)
    c.rect(1, 0, 6, 9, 'k'); c.rect(0, 1, 7, 8, 'k')
    c.rect(1, 1, 6, 8, 'z'); c.hline(2, 5, 1, 'w'); c.hline(1, 6, 8, 'S')
    c.vline(3, 3, 6, 'S'); c.vline(4, 3, 6, 'w')
    return c


# Icons are drawn white on an ink outline so the menu can tint them gold or grey.
def icon_flag():
    c = Canvas(12, 12)
    c.vline(2, 1, 10, 'z'); c.set(2, 0, 'w')
    c.poly([(3, 1), (10.5, 1), (8.5, 3.5), (10.5, 6), (3, 6)], 'w')
    for x, y in ((4, 2), (6, 2), (8, 2), (5, 3), (7, 3), (4, 4), (6, 4), (8, 4), (5, 5), (7, 5)):
        c.set(x, y, 'z')
    c.hline(1, 4, 11, 'z')
    c.outline()
    return c


def icon_star():
    c = Canvas(12, 12)
    pts = []
    for i in range(10):
        a = math.radians(90 + i * 36)
        r = 5.3 if i % 2 == 0 else 2.3
        pts.append((6 + math.cos(a) * r, 6.2 - math.sin(a) * r))
    c.poly(pts, 'w')
    c.set(5, 4, 'Y'); c.set(7, 8, 'z'); c.set(8, 7, 'z')
    c.outline()
    return c


def icon_clock():
    c = Canvas(12, 12)
    c.disc(5.5, 6, 4.6, 'w'); c.rect(5, 0, 6, 1, 'z')
    c.vline(5, 3, 6, 'k'); c.hline(5, 7, 6, 'k'); c.set(8, 3, 'z'); c.set(3, 9, 'z')
    c.outline()
    return c


def on_key(draw):
    """A 16x16 square key with a white glyph."""
    c = Canvas(16, 16)
    c.rect(1, 0, 14, 15, 'k'); c.rect(0, 1, 15, 14, 'k')
    c.rect(1, 1, 14, 14, 'v'); c.rect(2, 2, 13, 12, 'n'); c.hline(2, 13, 1, 'V'); c.hline(1, 14, 14, 'K')
    g = Canvas(16, 16)
    draw(g)
    for y in range(16):
        for x in range(16):
            if g.px[y][x] != '.':
                c.px[y][x] = g.px[y][x]
    return c


def g_play(g):
    g.poly([(5, 3.5), (12.5, 7.5), (5, 11.5)], 'w'); g.hline(5, 6, 11, 'C')


def g_gear(g):
    for i in range(8):
        a = math.radians(i * 45)
        g.rect(7.5 + math.cos(a) * 4.6 - 0.5, 7.5 - math.sin(a) * 4.6 - 0.5, 7.5 + math.cos(a) * 4.6 + 0.5,
               7.5 - math.sin(a) * 4.6 + 0.5, 'w')
    g.ring(7.5, 7.5, 2.0, 4.2, 'w'); g.set(7, 9, 'C'); g.set(8, 9, 'C')


def g_shirt(g):
    g.poly([(4, 3), (6.5, 3), (7.5, 4.5), (8.5, 4.5), (9.5, 3), (12, 3), (14, 6), (12, 7.5), (11.5, 6.5),
            (11.5, 13), (4.5, 13), (4.5, 6.5), (4, 7.5), (2, 6)], 'w')
    g.hline(5, 11, 12, 'C'); g.set(8, 7, 'r'); g.set(8, 9, 'r')


def g_door(g):
    g.rect(4, 2, 10, 13, 'w'); g.rect(5, 3, 9, 13, 'D'); g.set(8, 8, 'y')
    g.poly([(10.5, 7.5), (13.5, 5), (13.5, 10)], 'C')


def g_trophy(g):
    g.rect(4, 2, 11, 6, 'w'); g.poly([(4, 6), (11.5, 6), (9, 9.5), (6.5, 9.5)], 'w')
    g.vline(2, 3, 5, 'w'); g.vline(13, 3, 5, 'w'); g.rect(7, 9, 8, 11, 'w'); g.rect(5, 12, 10, 13, 'w')
    g.set(6, 3, 'Y'); g.hline(5, 10, 13, 'C')


def g_plug(g):
    g.ring(7.5, 8, 3.6, 5.2, 'w')
    for x in range(4, 12):
        for y in range(0, 6):
            g.px[y][x] = '.'
    g.vline(7, 2, 8, 'w'); g.vline(8, 2, 8, 'w')


def g_unplug(g):
    g_plug(g)
    g.line(2, 13, 13, 2, 'R'); g.line(3, 13, 13, 3, 'R')


def g_steps(g):
    g.rect(2, 11, 13, 13, 'w'); g.rect(5, 8, 13, 10, 'w'); g.rect(8, 5, 13, 7, 'w'); g.rect(11, 2, 13, 4, 'w')
    g.hline(2, 13, 13, 'C')


def g_back(g):
    g.poly([(2.5, 7.5), (7, 3), (7, 6), (12.5, 6), (12.5, 9), (7, 9), (7, 12)], 'w')


def g_check(g):
    g.line(3, 8, 6, 11, 'w'); g.line(3, 7, 6, 10, 'w'); g.line(6, 11, 12, 4, 'w'); g.line(6, 10, 12, 3, 'w')


def g_cross(g):
    g.line(3, 3, 12, 12, 'w'); g.line(4, 3, 12, 11, 'w'); g.line(12, 3, 3, 12, 'w'); g.line(11, 3, 3, 11, 'w')


def g_trash(g):
    g.rect(4, 5, 11, 13, 'w'); g.hline(3, 12, 3, 'w'); g.rect(6, 2, 9, 2, 'w')
    for x in (6, 9):
        g.vline(x, 7, 11, 'S')


def g_link(g):
    g.ring(7.5, 7.5, 4.2, 5.6, 'w'); g.hline(2, 13, 7, 'w'); g.vline(7, 2, 13, 'w'); g.vline(8, 2, 13, 'w')


def g_note(g):
    g.vline(10, 2, 10, 'w'); g.vline(11, 2, 4, 'w'); g.set(12, 3, 'w'); g.disc(8, 11, 2.2, 'w')


def lock():
    c = Canvas(12, 12)
    c.ring(5.5, 4.5, 2.2, 3.4, 'z')
    for y in range(5, 12):
        for x in range(12):
            c.px[y][x] = '.'
    c.rect(2, 5, 9, 10, 'z'); c.hline(2, 9, 5, 'w'); c.rect(5, 7, 6, 8, 'k')
    c.outline()
    return c


def spinner(i):
    c = Canvas(16, 16)
    for k in range(8):
        a = math.radians(90 - k * 45)
        age = (k - i * 2) % 8
        col = 'w' if age == 0 else 'Y' if age == 1 else 'y' if age == 2 else 'o' if age < 5 else 'v'
        c.disc(7.5 + math.cos(a) * 5.2, 7.5 - math.sin(a) * 5.2, 1.4, col)
    c.outline()
    return c


def signpost():
    """The pedestal the skin previews stand on: a mossy ledge."""
    c = Canvas(32, 8)
    c.rect(1, 1, 30, 7, 'S'); c.rect(0, 2, 31, 6, 'S')
    for x in range(32):
        for y in range(2, 8):
            if c.get(x, y) == 'S' and hash2(x, y, 5) < 0.25:
                c.set(x, y, 'z' if y < 4 else 's')
    c.hline(1, 30, 1, 'G'); c.hline(0, 31, 2, 'g')
    for x in range(0, 32, 3):
        if hash2(x, 9) < 0.6:
            c.set(x, 3, 'g')
    c.outline()
    return c


def main(out):
    s = Sheet('Main-menu art: sliced panels and keys, slider parts, level-button icons (white, tinted by the menu).')
    s.add('menu_panel', panel(), border=(6, 6, 6, 6))
    s.add('menu_button', button(), border=(4, 4, 4, 4))
    s.add('menu_button_light', button(light=True), border=(4, 4, 4, 4))
    s.add('menu_slider_track', slider_track(), border=(3, 2, 3, 2))
    s.add('menu_slider_fill', slider_fill())
    s.add('menu_knob', knob())
    s.add('menu_icon_flag', icon_flag())
    s.add('menu_icon_star', icon_star())
    s.add('menu_icon_clock', icon_clock())
    s.add('menu_icon_lock', lock())
    for name, draw in (('play', g_play), ('settings', g_gear), ('skins', g_shirt), ('quit', g_door),
                       ('board', g_trophy), ('connect', g_plug), ('disconnect', g_unplug), ('difficulty', g_steps),
                       ('back', g_back), ('ok', g_check), ('cancel', g_cross), ('reset', g_trash),
                       ('link', g_link), ('music', g_note)):
        s.add('menu_key_' + name, on_key(draw))
    for i in range(4):
        s.add(f'menu_spinner_{i}', spinner(i))
    s.add('menu_ledge', signpost())
    s.save(out + '/menu.sprites')
