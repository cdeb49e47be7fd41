import sys; sys.path.insert(0, __file__.rsplit("/", 1)[0])
from gen_common import *
WALL, TRIM, FLOOR = "#cfe6e4", "#ffffff", "#d9c7ad"
room = node("ClinicRoom", static=True, children=[
    mesh("Floor", "Cube", [0, -0.05, 1], [8, 0.1, 8], FLOOR),
    mesh("FloorStripe", "Cube", [0, 0.002, -0.8], [8, 0.01, 0.35], "#bfe0da"),
    mesh("BackWall", "Cube", [0, 1.6, 2.4], [8, 3.2, 0.1], WALL),
    mesh("Wainscot", "Cube", [0, 0.45, 2.34], [8, 0.9, 0.04], "#9fd0c9"),
    mesh("WainscotTrim", "Cube", [0, 0.91, 2.32], [8, 0.04, 0.06], TRIM),
    mesh("LeftWall", "Cube", [-3, 1.6, 0], [0.1, 3.2, 6], "#e3efe9"),
    mesh("RightWall", "Cube", [3, 1.6, 0], [0.1, 3.2, 6], "#e3efe9"),
    mesh("Ceiling", "Cube", [0, 3.2, 0.5], [8, 0.1, 6], "#f7f7f2"),
    # Window with a sunny sky behind the patient.
    mesh("WindowFrame", "Cube", [1.55, 1.75, 2.33], [1.5, 1.2, 0.05], TRIM),
    mesh("WindowSky", "Cube", [1.55, 1.75, 2.3], [1.34, 1.04, 0.04], "#bfe6ff", extra={"MeshRenderer": {"Mesh": "Cube", "Color": "#bfe6ff"}}),
    mesh("WindowBar", "Cube", [1.55, 1.75, 2.29], [0.05, 1.04, 0.03], TRIM),
    mesh("Cloud", "Sphere", [1.25, 1.95, 2.28], [0.34, 0.14, 0.02], "#ffffff"),
    mesh("Cloud2", "Sphere", [1.85, 1.55, 2.28], [0.26, 0.11, 0.02], "#ffffff"),
    # A poster with the clinic's cross.
    mesh("Poster", "Cube", [-1.35, 1.85, 2.33], [0.8, 0.95, 0.03], "#fff6e8"),
    mesh("PosterCrossV", "Cube", [-1.35, 1.95, 2.31], [0.14, 0.42, 0.02], "#ff8a5b"),
    mesh("PosterCrossH", "Cube", [-1.35, 1.95, 2.31], [0.42, 0.14, 0.02], "#ff8a5b"),
    mesh("PosterLine1", "Cube", [-1.35, 1.58, 2.31], [0.5, 0.04, 0.02], "#9aa7c2"),
    mesh("PosterLine2", "Cube", [-1.35, 1.5, 2.31], [0.4, 0.04, 0.02], "#9aa7c2"),
    # Examination bed the patient sits on.
    node("Bed", children=[
        mesh("Base", "Cube", [0, 0.25, 0.25], [1.7, 0.5, 0.95], "#7aa8c7"),
        mesh("Mattress", "Cube", [0, 0.55, 0.25], [1.75, 0.1, 1.0], "#f4f6f8"),
        mesh("Paper", "Cube", [0, 0.605, 0.25], [0.7, 0.01, 1.0], "#ffffff"),
        mesh("Pillow", "Capsule", [-0.62, 0.66, 0.25], [0.25, 0.3, 0.6], "#ffffff", rot=[90, 0, 0]),
    ]),
    # Cabinet with supplies on the right.
    node("Cabinet", children=[
        mesh("Body", "Cube", [2.2, 0.55, 1.7], [1.0, 1.1, 0.6], "#f0f3f5"),
        mesh("DoorL", "Cube", [1.95, 0.6, 1.39], [0.46, 0.9, 0.02], "#d9eef0"),
        mesh("DoorR", "Cube", [2.45, 0.6, 1.39], [0.46, 0.9, 0.02], "#d9eef0"),
        mesh("Jar", "Cylinder", [2.0, 1.22, 1.7], [0.16, 0.12, 0.16], "#8fd3ff"),
        mesh("Box", "Cube", [2.4, 1.2, 1.7], [0.3, 0.2, 0.25], "#ff8a5b"),
    ]),
    # Plant and desk on the left.
    node("Plant", children=[
        mesh("Pot", "Cylinder", [-2.3, 0.22, 1.6], [0.38, 0.22, 0.38], "#c77a4e"),
        mesh("Leaves", "Sphere", [-2.3, 0.75, 1.6], [0.7, 0.8, 0.7], "#5fa55a"),
        mesh("Leaves2", "Sphere", [-2.15, 1.05, 1.5], [0.45, 0.5, 0.45], "#6dbb65"),
    ]),
    node("Desk", children=[
        mesh("Top", "Cube", [-1.6, 0.75, 0.4], [0.9, 0.06, 0.6], "#b98a5e"),
        mesh("Leg1", "Cube", [-1.98, 0.37, 0.15], [0.06, 0.74, 0.06], "#8d6440"),
        mesh("Leg2", "Cube", [-1.22, 0.37, 0.15], [0.06, 0.74, 0.06], "#8d6440"),
        mesh("Leg3", "Cube", [-1.98, 0.37, 0.65], [0.06, 0.74, 0.06], "#8d6440"),
        mesh("Leg4", "Cube", [-1.22, 0.37, 0.65], [0.06, 0.74, 0.06], "#8d6440"),
        mesh("Kit", "Cube", [-1.5, 0.86, 0.35], [0.36, 0.16, 0.24], "#e84f4f"),
        mesh("KitCross", "Cube", [-1.5, 0.86, 0.225], [0.1, 0.1, 0.01], "#ffffff"),
    ]),
    node("Lamp", children=[
        mesh("Shade", "Cone", [0, 2.95, 0.2], [0.5, 0.25, 0.5], "#ffffff"),
        mesh("Cord", "Cylinder", [0, 3.1, 0.2], [0.02, 0.08, 0.02], "#555555"),
    ]),
])
write("content/templates/ClinicRoom.template.json", {"format": 1, **room},
      "The treatment room: walls, window, poster, the examination bed, cabinet, plant and desk.")
