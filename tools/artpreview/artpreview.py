#!/usr/bin/env python3
"""Checks every palette, sprite sheet and font under content/art and renders contact sheets to PNG.

Usage: python3 tools/artpreview/artpreview.py [content/art] [out_dir=/tmp/artpreview] [--scale N]
Exit code 1 if any file breaks the text format.
"""
import os, re, struct, sys, zlib

HEX = re.compile(r'^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$')


class ArtError(Exception):
    pass


def read_lines(path):
    with open(path, encoding='utf-8') as f:
        return f.read().split('\n')


def load_palette(path):
    pal = {}
    for n, raw in enumerate(read_lines(path), 1):
        line = raw.strip()
        if not line or line.startswith('#'):
            continue
        parts = line.split()
        if len(parts) < 2:
            raise ArtError(f'{path}:{n}: expected "key #colour [name]"')
        key, col = parts[0], parts[1]
        if len(key) != 1 or key in '.#' or not key.isprintable() or key.isspace():
            raise ArtError(f'{path}:{n}: bad key {key!r}')
        if not HEX.match(col):
            raise ArtError(f'{path}:{n}: bad colour {col!r}')
        if key in pal:
            raise ArtError(f'{path}:{n}: key {key!r} defined twice')
        h = col[1:]
        rgba = tuple(int(h[i:i + 2], 16) for i in range(0, len(h), 2))
        pal[key] = rgba if len(rgba) == 4 else rgba + (255,)
    return pal


def load_sprites(path, art_dir, palettes):
    """Returns (palette_name, [(name, w, h, pivot, border, rows)])."""
    lines = read_lines(path)
    i, pal_name, out = 0, None, []

    def next_content():
        nonlocal i
        while i < len(lines):
            s = lines[i].rstrip('\r')
            i += 1
            if s.strip() == '' or s.startswith('#'):
                continue
            return s
        return None

    first = next_content()
    if first is None or not first.startswith('palette '):
        raise ArtError(f'{path}: first line must be "palette NAME"')
    pal_name = first.split()[1]
    if pal_name not in palettes:
        ppath = os.path.join(art_dir, pal_name + '.palette')
        if not os.path.exists(ppath):
            raise ArtError(f'{path}: palette {pal_name} not found')
        palettes[pal_name] = load_palette(ppath)
    pal = palettes[pal_name]
    while True:
        s = next_content()
        if s is None:
            break
        head = s.split()
        if head[0] != 'sprite' or len(head) not in (4, 6):
            raise ArtError(f'{path}:{i}: expected "sprite NAME W H [PX PY]", got {s!r}')
        name, w, h = head[1], int(head[2]), int(head[3])
        pivot = (int(head[4]), int(head[5])) if len(head) == 6 else (w / 2, h / 2)
        border = None
        s = next_content()
        if s is not None and s.startswith('border '):
            border = tuple(int(v) for v in s.split()[1:])
            if len(border) != 4:
                raise ArtError(f'{path}:{i}: border needs 4 numbers')
            s = next_content()
        rows = []
        while True:
            if s is None:
                raise ArtError(f'{path}: sprite {name}: file ended after {len(rows)} of {h} rows')
            if len(s) != w:
                raise ArtError(f'{path}:{i}: sprite {name} row {len(rows)} has {len(s)} chars, want {w}')
            for c in s:
                if c != '.' and c not in pal:
                    raise ArtError(f'{path}:{i}: sprite {name}: key {c!r} not in palette {pal_name}')
            rows.append(s)
            if len(rows) == h:
                break
            s = next_content()
        out.append((name, w, h, pivot, border, rows))
    return pal_name, out


def load_font(path):
    lines = [l.rstrip('\r') for l in read_lines(path)]
    i = 0
    while i < len(lines) and not lines[i].strip():
        i += 1
    head = lines[i].split()
    if head[0] != 'font' or len(head) != 4:
        raise ArtError(f'{path}: first line must be "font NAME HEIGHT BELOW"')
    lh = int(head[2])
    i += 1
    glyphs = {}
    while i < len(lines):
        s = lines[i]
        i += 1
        if not s.strip() or s.startswith('#'):  # comments, as the game's reader allows
            continue
        if not s.startswith('glyph '):
            raise ArtError(f'{path}:{i}: expected glyph, got {s!r}')
        parts = s.split(' ')
        ch = parts[1]
        if ch.startswith('U+') and len(ch) > 2:
            ch = chr(int(ch[2:], 16))
        elif len(ch) != 1:
            raise ArtError(f'{path}:{i}: bad glyph char {ch!r}')
        w = int(parts[2])
        rows = lines[i:i + lh]
        i += lh
        for r in rows:
            if len(r) != w or set(r) - set('#.'):
                raise ArtError(f'{path}: glyph {ch!r}: bad row {r!r} (width {w})')
        if ch in glyphs:
            raise ArtError(f'{path}: glyph {ch!r} twice')
        glyphs[ch] = rows
    return lh, glyphs


def write_png(path, w, h, pixels):
    """pixels: list of rows of (r,g,b,a)."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for p in row:
            raw.extend(p)

    def chunk(t, d):
        c = struct.pack('>I', len(d)) + t + d
        return c + struct.pack('>I', zlib.crc32(t + d) & 0xffffffff)

    png = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 6, 0, 0, 0))
    png += chunk(b'IDAT', zlib.compress(bytes(raw), 9)) + chunk(b'IEND', b'')
    with open(path, 'wb') as f:
        f.write(png)


# 3x5 digits/letters for labels on the contact sheet
MINI = {c: g for c, g in zip('0123456789_abcdefghijklmnopqrstuvwxyz', (
    '111101101101111 010110010010111 111001111100111 111001111001111 101101111001001 111100111001111 '
    '111100111101111 111001001001001 111101111101111 111101111001111 000000000000111 '
    '010101111101101 110101110101110 011100100100011 110101101101110 111100110100111 111100110100100 '
    '011100101101011 101101111101101 111010010010111 001001001101010 101101110101101 100100100100111 '
    '101111111101101 110101101101101 010101101101010 110101110100100 010101101110011 110101110101101 '
    '011100010001110 111010010010010 101101101101111 101101101101010 101101111111101 101101010101101 '
    '101101010010010 111001010100111').split())}


def draw_label(canvas, x, y, text, col=(230, 230, 230, 255)):
    for c in text.lower():
        g = MINI.get(c)
        if g:
            for j in range(15):
                if g[j] == '1':
                    px, py = x + j % 3, y + j // 3
                    if 0 <= py < len(canvas) and 0 <= px < len(canvas[0]):
                        canvas[py][px] = col
        x += 4
    return x


def contact_sheet(items, scale, out_path, max_w=1400):
    """items: [(label, w, h, getpix(x,y)->rgba|None)]"""
    pad, label_h = 6, 8
    cells, x, y, row_h, total_w = [], pad, pad, 0, 0
    for label, w, h, get in items:
        cw = max(w * scale, len(label) * 4)
        ch = h * scale + label_h
        if x + cw > max_w and x > pad:
            x, y, row_h = pad, y + row_h + pad, 0
        cells.append((x, y, label, w, h, get))
        x += cw + pad
        row_h = max(row_h, ch)
        total_w = max(total_w, x)
    W, H = max(total_w, 16), y + row_h + pad
    bg = [(40, 40, 48, 255), (56, 56, 66, 255)]
    canvas = [[bg[((xx // 4) + (yy // 4)) % 2] for xx in range(W)] for yy in range(H)]
    for cx, cy, label, w, h, get in cells:
        draw_label(canvas, cx, cy, label)
        for yy in range(h):
            for xx in range(w):
                p = get(xx, yy)
                if p is None or p[3] == 0:
                    continue
                for sy in range(scale):
                    row = canvas[cy + label_h + yy * scale + sy]
                    for sx in range(scale):
                        q = row[cx + xx * scale + sx]
                        a = p[3] / 255
                        row[cx + xx * scale + sx] = tuple(int(p[k] * a + q[k] * (1 - a)) for k in range(3)) + (255,)
    write_png(out_path, W, H, canvas)


def main(argv):
    scale = 3
    if '--scale' in argv:
        k = argv.index('--scale')
        scale = int(argv[k + 1])
        del argv[k:k + 2]
    art = argv[1] if len(argv) > 1 else 'content/art'
    out = argv[2] if len(argv) > 2 else '/tmp/artpreview'
    os.makedirs(out, exist_ok=True)
    palettes, seen, errors, count, all_sprites = {}, {}, [], 0, {}
    for root, _, files in sorted(os.walk(art)):
        for fn in sorted(files):
            path = os.path.join(root, fn)
            try:
                if fn.endswith('.palette'):
                    name = fn[:-8]
                    palettes[name] = pal = load_palette(path)
                    items = [(f'{k}', 4, 4, (lambda c: lambda x, y: c)(v)) for k, v in pal.items()]
                    contact_sheet(items, 6, os.path.join(out, f'palette_{name}.png'))
                elif fn.endswith('.sprites'):
                    pal_name, sprites = load_sprites(path, art, palettes)
                    pal = palettes[pal_name]
                    items = []
                    for name, w, h, pivot, border, rows in sprites:
                        if name in seen:
                            errors.append(f'sprite {name} in both {seen[name]} and {path}')
                        seen[name] = path
                        all_sprites[name] = (pal, rows)
                        items.append((name, w, h, (lambda r: lambda x, y: pal.get(r[y][x]))(rows)))
                        count += 1
                    contact_sheet(items, scale, os.path.join(out, fn.replace('.sprites', '.png')))
                elif fn.endswith('.font'):
                    lh, glyphs = load_font(path)
                    white = (255, 255, 255, 255)
                    items = [(f'{ord(c):x}', len(r[0]), lh, (lambda rr: lambda x, y: white if rr[y][x] == '#' else None)(r))
                             for c, r in glyphs.items()]
                    contact_sheet(items, 4, os.path.join(out, fn.replace('.font', '_glyphs.png')))
                    render_text_sample(lh, glyphs, os.path.join(out, fn.replace('.font', '_text.png')))
                    missing = [c for c in FONT_REQUIRED if c not in glyphs]
                    if missing:
                        errors.append(f'{path}: missing glyphs {"".join(missing)!r}')
            except (ArtError, ValueError, IndexError) as e:
                errors.append(str(e))
    missing = [n for n in required_sprites() if n not in all_sprites]
    if missing:
        errors.append('missing sprites other code relies on: ' + ' '.join(missing))
    render_tilesets(all_sprites, palettes, out)
    render_parallax(all_sprites, out)
    for e in errors:
        print('ERROR', e)
    print(f'{count} sprites, {len(palettes)} palettes; previews in {out}')
    return 1 if errors else 0


def required_sprites():
    names = []
    seq = lambda base, n: [f'{base}_{i}' for i in range(n)]
    for ts in ('ground', 'stone'):
        names += seq(ts, 16) + [f'{ts}_inner_{c}' for c in ('ne', 'nw', 'se', 'sw')]
    names += [f'platform_{m}' for m in (0, 2, 8, 10)] + ['bg_sky', 'bg_far', 'bg_near']
    for skin in ('hero',):
        for anim, n in (('idle', 4), ('run', 6), ('jump', 1), ('fall', 1), ('wall', 1), ('dead', 4), ('start', 4), ('finish', 4)):
            names += seq(f'{skin}_{anim}', n)
    names += seq('mask', 8) + ['spikes_base'] + seq('spikes_trap', 4) + seq('checkpoint', 4) + ['checkpoint_closed']
    names += seq('medal', 6) + ['medal_glow'] + seq('finish', 4) + seq('gate', 4) + ['kill_pit', 'dust', 'spark', 'damage_star']
    names += ['hud_hp_frame', 'hud_hp_fill', 'hud_menu', 'hud_retry', 'hud_arrow_left', 'hud_arrow_right', 'hud_jump',
              'hud_dialog', 'hud_ring', 'hud_panel', 'hud_clock', 'hud_medal', 'title_logo'] + seq('intro', 3)
    return names


FONT_REQUIRED = ''.join(chr(c) for c in range(33, 127)) + \
    ''.join(chr(c) for c in range(0x410, 0x450)) + 'Ёё«»—…№'

SAMPLE = ['The quick brown fox jumps over the lazy dog. 0123456789',
          'THE QUICK BROWN FOX JUMPS OVER THE LAZY DOG! (a+b)*c=[d]/{e}',
          'Съешь же ещё этих мягких французских булок, да выпей чаю.',
          'ЭХ, ЧУЖАК! ОБЩИЙ СЪЁМ ЦЕН ШЛЯП (ЮФТЬ) — ВДРЫЗГ! № 5 «Ура»…',
          'Level 3 - Best: 01:23.45  @#$%^&~`|\\<>?;:\'"_']


SAMPLE_MAP = [
    '....................',
    '..........##........',
    '...###....##....#...',
    '...###..........#...',
    '........#####...##..',
    '#####...#####...###.',
    '#####...##.##...####',
    '##############..####',
    '##############..####',
]


def render_tilesets(sprites, palettes, out, scale=2):
    for ts in sorted({n[:-3] for n in sprites if n.endswith('_15') and not '_var_' in n}):
        if not all(f'{ts}_{m}' in sprites for m in range(16)):
            continue
        H, W = len(SAMPLE_MAP), len(SAMPLE_MAP[0])
        solid = lambda x, y: 0 <= y < H and 0 <= x < W and SAMPLE_MAP[y][x] == '#' or (y >= H and 0 <= x < W and SAMPLE_MAP[H-1][x] == '#')
        canvas = [[(60, 50, 90, 255)] * (W * 16 * scale) for _ in range(H * 16 * scale)]
        def stamp(name, tx, ty):
            pal, rows = sprites[name]
            for yy in range(16):
                for xx in range(16):
                    p = pal.get(rows[yy][xx])
                    if p and p[3]:
                        for sy in range(scale):
                            for sx in range(scale):
                                canvas[(ty * 16 + yy) * scale + sy][(tx * 16 + xx) * scale + sx] = p[:3] + (255,)
        for y in range(H):
            for x in range(W):
                if not solid(x, y):
                    continue
                m = solid(x, y - 1) * 1 + solid(x + 1, y) * 2 + solid(x, y + 1) * 4 + solid(x - 1, y) * 8
                name = f'{ts}_{m}'
                v = f'{ts}_var_{m}_{(x * 7 + y * 13) % 3}'
                stamp(v if v in sprites else name, x, y)
                for c, (ax, ay) in (('ne', (1, -1)), ('nw', (-1, -1)), ('se', (1, 1)), ('sw', (-1, 1))):
                    if solid(x + ax, y) and solid(x, y + ay) and not solid(x + ax, y + ay) and f'{ts}_inner_{c}' in sprites:
                        stamp(f'{ts}_inner_{c}', x, y)
        write_png(os.path.join(out, f'map_{ts}.png'), W * 16 * scale, H * 16 * scale, canvas)


def render_parallax(sprites, out, scale=2):
    """Stacks the background layers bottom-aligned, two copies wide, to check the horizontal seams."""
    layers = [n for n in ('bg_sky', 'bg_far', 'bg_near') if n in sprites]
    if not layers:
        return
    W, H = 640, 180
    canvas = [[(0, 0, 0, 255)] * (W * scale) for _ in range(H * scale)]
    for n in layers:
        pal, rows = sprites[n]
        h, w = len(rows), len(rows[0])
        for y in range(h):
            for x in range(W):
                p = pal.get(rows[y][x % w])
                if p and p[3]:
                    for sy in range(scale):
                        for sx in range(scale):
                            canvas[(H - h + y) * scale + sy][x * scale + sx] = p[:3] + (255,)
    write_png(os.path.join(out, 'parallax.png'), W * scale, H * scale, canvas)


def render_text_sample(lh, glyphs, path, scale=3):
    W = 2 + max(sum((len(glyphs[c][0]) if c in glyphs else 3) + 1 for c in s) for s in SAMPLE)
    H = len(SAMPLE) * (lh + 2) + 2
    canvas = [[(26, 28, 44, 255)] * (W * scale) for _ in range(H * scale)]
    y = 1
    for s in SAMPLE:
        x = 1
        for c in s:
            g = glyphs.get(c)
            if g is None:
                x += 4
                continue
            for yy, r in enumerate(g):
                for xx, ch in enumerate(r):
                    if ch == '#':
                        for sy in range(scale):
                            for sx in range(scale):
                                canvas[(y + yy) * scale + sy][(x + xx) * scale + sx] = (244, 244, 244, 255)
            x += len(g[0]) + 1
        y += lh + 2
    write_png(path, W * scale, H * scale, canvas)


if __name__ == '__main__':
    sys.exit(main(sys.argv))
