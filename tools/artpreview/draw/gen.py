#!/usr/bin/env python3
"""Redraws the generated sprite sheets, the pixel font and the clips drawn with them.

    python3 tools/artpreview/draw/gen.py [--out CONTENT_DIR] [module ...]

Writes CONTENT_DIR/art (and CONTENT_DIR/anim for speakers, menu_sky and firsts); the default is the repository's
content/, and every module. The output is the same byte for byte on every run: a test regenerates it into a
temporary folder and compares it with the shipped files."""
import importlib, os, sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
sys.path.insert(1, os.path.join(HERE, '..', '..'))  # content_json, shared with tools/menu
MODULES = ['terrain', 'backgrounds', 'hero', 'skins', 'objects', 'creatures', 'hud', 'menu', 'intro', 'font',
           'speakers', 'menu_sky', 'ending', 'firsts']


def main(args):
    content = os.path.join(HERE, '..', '..', '..', 'content')
    if args[:1] == ['--out']:
        if len(args) < 2:
            sys.exit('--out needs a folder')
        content, args = args[1], args[2:]
    unknown = [m for m in args if m not in MODULES]
    if unknown:
        sys.exit(f"unknown module {', '.join(unknown)}; the modules are {', '.join(MODULES)}")
    content = os.path.normpath(content).replace(os.sep, '/')
    for folder in ('art/fonts', 'anim'):
        os.makedirs(f'{content}/{folder}', exist_ok=True)
    for mod in args or MODULES:
        importlib.import_module(mod).main(f'{content}/art')
        print('drew', mod)


if __name__ == '__main__':
    main(sys.argv[1:])
