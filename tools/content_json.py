"""Content JSON in the game's one canonical layout (the same as `ledge content format` writes), so that a file a tool
makes stays as it is when the content is formatted: two spaces of indent; a list or object on one line when it nests at
most one level and the line fits in 120 columns, else one member a line."""
import json

WIDTH = 120


def _scalar(v):
    if isinstance(v, str):
        out = []
        for c in v:
            if c in '"\\':
                out.append('\\' + c)
            elif c in '\n\r\t':
                out.append({'\n': '\\n', '\r': '\\r', '\t': '\\t'}[c])
            elif c < ' ':
                out.append('\\u%04x' % ord(c))
            else:
                out.append(c)
        return '"' + ''.join(out) + '"'
    return json.dumps(v)


def _inline(v, depth=0):
    if depth > 1:
        return None
    if isinstance(v, dict):
        if not v:
            return '{}'
        parts = []
        for k, m in v.items():
            s = _inline(m, depth + 1) if isinstance(m, (dict, list)) else _scalar(m)
            if s is None:
                return None
            parts.append(f'{_scalar(k)}: {s}')
        return '{ ' + ', '.join(parts) + ' }'
    if not v:
        return '[]'
    parts = []
    for m in v:
        s = _inline(m, depth + 1) if isinstance(m, (dict, list)) else _scalar(m)
        if s is None:
            return None
        parts.append(s)
    return '[' + ', '.join(parts) + ']'


def _write(v, indent, column):
    if not isinstance(v, (dict, list)):
        return _scalar(v)
    line = _inline(v)
    if line is not None and column + len(line) <= WIDTH:
        return line
    pad = ' ' * ((indent + 1) * 2)
    rows = []
    if isinstance(v, dict):
        for k, m in v.items():
            key = f'{_scalar(k)}: '
            rows.append(pad + key + _write(m, indent + 1, len(pad) + len(key)))
        return '{\n' + ',\n'.join(rows) + '\n' + ' ' * (indent * 2) + '}'
    for m in v:
        rows.append(pad + _write(m, indent + 1, len(pad)))
    return '[\n' + ',\n'.join(rows) + '\n' + ' ' * (indent * 2) + ']'


def dumps(value):
    """The file's text, ending in a newline."""
    return _write(value, 0, 0) + '\n'


def write(path, value):
    with open(path, 'w', encoding='utf-8', newline='\n') as f:
        f.write(dumps(value))
