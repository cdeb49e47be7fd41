# Helpers for writing the hand-made content files; the JSON they produce is the source of truth.
import json

def mesh(name, mesh_kind, pos, scale, color, rot=None, children=None, active=None, extra=None, tag=None, layer=None):
    o = {"name": name, "position": pos, "scale": scale}
    if rot: o["rotation"] = rot
    if active is not None: o["active"] = active
    if tag: o["tag"] = tag
    if layer is not None: o["layer"] = layer
    scripts = {"MeshRenderer": {"Mesh": mesh_kind, "Color": color}}
    if extra: scripts.update(extra)
    o["scripts"] = scripts
    if children: o["children"] = children
    return o

def node(name, pos=None, children=None, scripts=None, rot=None, active=None, scale=None, tag=None, layer=None, static=None):
    o = {"name": name}
    if pos is not None: o["position"] = pos
    if rot: o["rotation"] = rot
    if scale is not None: o["scale"] = scale
    if active is not None: o["active"] = active
    if tag: o["tag"] = tag
    if layer is not None: o["layer"] = layer
    if static: o["static"] = True
    if scripts: o["scripts"] = scripts
    if children: o["children"] = children
    return o

def _hooks_to_objects(v):
    # Hook calls name their target object; the script type travels in "call".
    if isinstance(v, dict):
        if "to" in v and "call" in v and "#" in v["to"]:
            v["to"] = v["to"].split("#")[0]
        for x in v.values(): _hooks_to_objects(x)
    elif isinstance(v, list):
        for x in v: _hooks_to_objects(x)

def write(path, data, comment):
    _hooks_to_objects(data)
    with open(path, "w") as f:
        f.write("// " + comment + "\n" + json.dumps(data, indent=1, ensure_ascii=False) + "\n")
