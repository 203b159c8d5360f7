"""The main menu's moving sky: drifting dusk clouds, twinkling stars and the lit window of the far tower.
Writes content/art/menu_sky.sprites and the clips that move them, content/anim/menu_*.json."""
import math
import content_json
from lib import Canvas, Sheet, hash2


def cloud(w, h, seed):
    """A soft, flat-bottomed dusk cloud: lavender on top, pink below, a peach rim where the low sun lights it."""
    c = Canvas(w, h)
    bumps = [(w * (0.2 + 0.6 * hash2(i, 1, seed)), h * (0.45 + 0.2 * hash2(i, 2, seed)), h * (0.35 + 0.25 * hash2(i, 3, seed)))
             for i in range(5)]
    for y in range(h):
        for x in range(w):
            inside = y >= h - 3 and 2 <= x < w - 2 or any(math.hypot((x - bx) * 0.6, y - by) < r for bx, by, r in bumps)
            if inside and y < h - 1:
                c.px[y][x] = 'V' if y < h * 0.45 else 'p'
    for x in range(w):
        for y in range(h - 1, -1, -1):
            if c.px[y][x] != '.':
                c.px[y][x] = 'o'
                break
    return c


def star(size):
    c = Canvas(5, 5)
    c.set(2, 2, 'w')
    if size > 0:
        for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
            c.set(2 + dx, 2 + dy, 'C' if size == 1 else 'w')
    if size > 1:
        for dx, dy in ((2, 0), (-2, 0), (0, 2), (0, -2)):
            c.set(2 + dx, 2 + dy, 'C')
    return c


def window_light(level):
    c = Canvas(5, 5)
    if level > 0:
        for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
            c.set(2 + dx, 2 + dy, 'o' if level == 1 else 'y')
    c.set(2, 2, 'Y' if level else 'y')
    return c


def drift(length, span):
    """A cloud crossing from left to right in `length` seconds, fading in and out so the wrap never shows."""
    return {"states": [{"name": "Drift", "clip": {"length": length, "loop": True, "tracks": [
        {"path": "Cloud", "property": "position.x", "keys": [[0, -span], [length, span]]},
        {"path": "Cloud", "property": "alpha", "keys": [[0, 0], [length * 0.12, 1], [length * 0.88, 1], [length, 0]]}]}}]}


def twinkle(length, phase):
    t = lambda f: round(length * ((f + phase) % 1.0), 2)
    frames = sorted([[t(0), "menu_star_0"], [t(0.08), "menu_star_1"], [t(0.14), "menu_star_2"], [t(0.2), "menu_star_1"], [t(0.26), "menu_star_0"]])
    if frames[0][0] != 0:
        frames.insert(0, [0, frames[-1][1]])
    return {"states": [{"name": "Twinkle", "clip": {"length": length, "loop": True, "tracks": [
        {"property": "sprite", "frames": frames}]}}]}


def light():
    return {"states": [{"name": "Flicker", "clip": {"length": 5.2, "loop": True, "tracks": [
        {"property": "sprite", "frames": [[0, "menu_light_2"], [1.8, "menu_light_1"], [2.0, "menu_light_2"], [3.6, "menu_light_1"],
                                           [3.7, "menu_light_0"], [3.9, "menu_light_1"], [4.3, "menu_light_2"]]}]}}]}


def main(out):
    s = Sheet("The main menu's moving sky: clouds, twinkling stars, the far tower's window.")
    s.add('menu_cloud_0', cloud(56, 12, 1))
    s.add('menu_cloud_1', cloud(40, 10, 2))
    s.add('menu_cloud_2', cloud(72, 14, 3))
    for i in range(3):
        s.add(f'menu_star_{i}', star(i))
        s.add(f'menu_light_{i}', window_light(i))
    s.save(out + '/menu_sky.sprites')
    anim = out.rsplit('/', 1)[0] + '/anim'
    clips = {'menu_cloud_slow': drift(150, 16), 'menu_cloud_fast': drift(95, 16), 'menu_light': light()}
    for i, (length, phase) in enumerate(((3.1, 0.0), (4.3, 0.35), (5.7, 0.7))):
        clips[f'menu_twinkle_{i}'] = twinkle(length, phase)
    for name, clip in clips.items():
        content_json.write(f'{anim}/{name}.json', clip)
