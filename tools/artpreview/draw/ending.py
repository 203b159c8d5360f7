"""The ending's slides, 160x90 like the intro's: the summit at sunrise, and home again."""
import math
from lib import Canvas, Sheet
from intro import sky, frame, tile_row, W, H
from backgrounds import dither
import hero, speakers


def slide_summit():
    c = Canvas(W, H)
    sky(c, ('n', 'v', 'p', 'o', 'y'), stars=6, seed=7)
    # the sun over a sea of clouds
    for y in range(H):
        for x in range(W):
            d = math.hypot(x - 40, y - 52)
            if d < 11:
                c.px[y][x] = 'Y' if d < 8 else 'y'
    for y in range(56, H):
        for x in range(W):
            wave = 56 + 2 * math.sin(x / 7 + y)
            if y >= wave:
                c.px[y][x] = 'w' if dither(x, y, (y - 56) / 30) else 'C'
    # the summit crag, and the hero on top with both arms up
    for x in range(70, W):
        top = 50 + abs(x - 118) * 0.55
        for y in range(int(top), H):
            c.px[y][x] = 's' if dither(x, y, (y - top) / 25) else 'S'
        c.set(x, int(top), 'z')
    c.vline(123, 26, 48, 'D'); c.rect(124, 26, 132, 31, 'r'); c.hline(124, 132, 26, 'R')
    c.blit(hero.frames()['jump_0'], 108, 26)
    frame(c)
    return c


def slide_home():
    c = Canvas(W, H)
    sky(c, ('b', 'b', 'n', 'v', 'p'), stars=40, seed=8)
    # the tower far behind, its top window lit: someone left a lamp up there
    for y in range(20, 70):
        half = 4 + (y - 20) / 50 * 3
        for x in range(int(130 - half), int(130 + half) + 1):
            c.px[y][x] = 'n'
    c.set(130, 26, 'y')
    tile_row(c, -8, 70, 11, 'ground', 2)
    # the cottage, its windows warm
    c.rect(10, 46, 40, 69, 'D'); c.rect(10, 46, 11, 69, 'd')
    for y in range(48, 69, 4):
        c.hline(12, 40, y, 'd')
    c.poly([(5, 47), (25, 30), (46, 47)], 'r'); c.line(5, 47, 25, 30, 'R'); c.hline(5, 46, 47, 'e')
    c.rect(16, 52, 22, 58, 'Y'); c.vline(19, 52, 58, 'e'); c.hline(16, 22, 55, 'e')
    c.rect(28, 55, 34, 69, 'e'); c.set(33, 62, 'y')
    c.outline()
    # Mira waits at the door; the hero comes home
    c.blit(speakers.person(speakers.SPEAKERS['mira'], mouth=True, hand_up=True), 44, 47)
    c.blit(hero.frames()['idle_0'].flip_x(), 70, 47)
    frame(c)
    return c


def main(out):
    s = Sheet("The ending's slides.")
    s.add('ending_0', slide_summit())
    s.add('ending_1', slide_home())
    s.save(out + '/ending.sprites')
