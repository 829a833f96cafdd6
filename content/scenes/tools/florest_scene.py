# Writes the misty forest, 14_Region-Florest, with its start timeline:
#   python3 content/scenes/tools/florest_scene.py
# The companion's slots, the pillar and wheel and the flight puzzle are the pieces tried in the
# companion and puzzle galleries; they are taken from there and placed along the forest walk.
import copy, os, random, sys, yaml
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from art_shapes import silhouette

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", ".."))
SKY_TOP, SKY_LOW = "#0F2A24", "#9CC9A0"
FAR, NEAR = "#3C6E5A", "#17352B"
GROUND, GROUND_TOP, RIM, GLOW = "#0E1F19", "#1A3A2E", "#D8F5B0", "#FFF3A0"
END_X = 96
random.seed(1414)


def load(name):
    with open(os.path.join(ROOT, "content/scenes", name)) as f:
        return {o.get("name"): o for o in yaml.safe_load(f)["objects"] if "name" in o}


def take(scene, name):
    return copy.deepcopy(scene[name])


def sprite(name, sp, pos, scale, color, layer, order, additive=False, atmosphere=True, extra=None, children=None, objlayer=None):
    c = {"kind": "SpriteRenderer", "Sprite": sp, "Color": color, "_sortingLayer": layer, "SortingOrder": order}
    if additive: c["Blend"] = "Additive"
    if not atmosphere: c["ReceivesAtmosphere"] = False
    o = {"name": name, "transform": {"position": pos, "scale": scale}, "components": [c] + (extra or [])}
    if objlayer: o["layer"] = objlayer
    if children: o["children"] = children
    return o


def shape(outline, top, bottom, layer="Midground", order=0, rim=RIM, rim_width=0.3, line=0.03):
    return {"kind": "VectorShapeRenderer", "_outline": outline, "FillTop": top, "FillBottom": bottom,
            "_sortingLayer": layer, "SortingOrder": order, "RimColor": rim, "RimWidth": rim_width, "RimLineWidth": line}


def ground(name, points, top=GROUND_TOP, bottom=GROUND):
    return {"name": name, "layer": "Floor", "components": [
        {"kind": "PolygonCollider", "_points": points, "_friction": 0}, shape(points, top, bottom)]}


def trigger_area(name, x, width, enter, exit_=None, height=3.0, extra=None, y=0.0):
    comps = [{"kind": "BoxCollider", "_isTrigger": True, "_size": [width, height], "_offset": [0, height / 2]},
             {"kind": "TriggerObject", "_useTag": True, "_tag": "Player", "TriggerEnter": enter}]
    if exit_: comps[1]["TriggerExit"] = exit_
    return {"name": name, "layer": "Trigger", "transform": {"position": [x, y, 0]}, "components": comps + (extra or [])}


def zoom_area(name, x, width, preset, help_data=None, height=3.0):
    path = "/" + name + ":CameraZoomArea"
    extra = [{"kind": "CameraZoomArea", "Preset": preset, "Controller": "/Camera Rig:CameraController"}]
    if help_data:
        extra.append({"kind": "HelpDataTrigger", "_useTag": True, "_tag": "Player", "Data": help_data})
    return trigger_area(name, x, width, [{"target": path, "method": "Apply"}], [{"target": path, "method": "ResetZoom"}], height, extra)


def lorestone(name, x, text, y=0.0, extra=None):
    comp = {"kind": "Lorestone", "Text_ID": text}
    if extra: comp.update(extra)
    return {"template": "Lorestone", "name": name, "transform": {"position": [x, y, 0.4]}, "components": [comp],
            "children": [{"name": "Stone", "components": [{"kind": "SpriteRenderer", "Color": "#7FA88E"}]}]}


def bench(name, x, y=0.0):
    return sprite(name, "art/rocks.svg#rock_b", [x, y + 0.18, 0.3], 0.34, "#2E5848", "Props", 0)


def one_way(name, x, y, width=1.5, look="branch"):
    half = width / 2
    if look == "branch":
        children = [{"name": "Look", "transform": {"position": [0, 0, 0.02]}, "components": [
            shape([[-half, -0.14], [half - 0.1, -0.12], [half, -0.04], [half - 0.05, 0], [-half + 0.05, 0]], "#6B5A3A", "#2E2416", "Props", 2, RIM, 0.05, 0.02)]},
            sprite("Leaves", "art/trees.svg#bush", [half - 0.25, 0.08, 0.05], 0.16, "#2E6B4C", "Props", 3)]
    else:
        # A cap on its stem, the stem down to the ground.
        children = [{"name": "Stem", "transform": {"position": [0, 0, 0.03]}, "components": [
            shape([[-0.1, -y], [0.1, -y], [0.07, -0.1], [-0.07, -0.1]], "#C8C0D8", "#6E6A7C", "Props", 1, "#00000000", 0, 0)]},
            {"name": "Cap", "transform": {"position": [0, 0, 0.02]}, "components": [
            shape([[-half, -0.16], [half, -0.16], [half * 0.7, -0.02], [0, 0.02], [-half * 0.7, -0.02]], "#D9B6EE", "#7A5C9A", "Props", 2, "#FFE6FF", 0.05, 0.02)]}]
    return {"name": name, "layer": "Floor", "transform": {"position": [x, y, 0]}, "components": [
        {"kind": "EdgeCollider", "_points": [[-half, 0], [half, 0]], "_friction": 0},
        {"kind": "TogglePlattformCollider", "_offset": 0.05}], "children": children}


def bush(name, x):
    return {"name": name, "layer": "Wall", "transform": {"position": [x, 0, 0]}, "components": [
        {"kind": "BoxCollider", "_size": [0.3, 2.2], "_offset": [0, 1.1]},
        {"kind": "PartialPhysicalCollision", "FramesToStayInCollider": 18, "ReenableAfterXSeconds": 1.5,
         "CollisionTriggered": [{"target": f"/{name}/Leaves:ParticleSystem", "method": "Emit", "arg": 14}]}],
        "children": [
            sprite("Bush", "art/florest/props.svg#bush_round", [0, 0.9, -0.1], 0.75, "#2E6B4C", "Props", 3),
            sprite("Bush Back", "art/florest/props.svg#bush_round", [0.35, 1.0, 0.1], 0.6, "#1E4034", "Props", 1),
            {"name": "Leaves", "transform": {"position": [0, 0.9, -0.2]}, "components": [{
                "kind": "ParticleSystem", "PlayOnEnable": False, "EmissionRate": 0, "Shape": "Circle", "ShapeRadius": 0.5,
                "StartLifetime": {"Min": 0.6, "Max": 1.3}, "StartSpeed": {"Min": 0.4, "Max": 1.1},
                "StartSize": {"Min": 0.04, "Max": 0.09}, "StartColor": {"Min": "#9CC9A0", "Max": "#D8F5B0"},
                "GravityModifier": 0.3, "MaxParticles": 30, "_sortingLayer": "Effects"}]}]}


def scene():
    gallery_comp = load("93_GalleryCompanion.scene.yaml")
    gallery_puz = load("95_GalleryPuzzles2.scene.yaml")
    culture = load("11_Region-Culture.scene.yaml")
    cave = load("12_Region-Cave.scene.yaml")
    objs = []

    # --- system, start-up, sound, cameras --------------------------------------------------------
    objs.append({"name": "SystemLoader", "components": [{"kind": "SystemLoader", "InputHandler": "InputHandler", "SoundManager": "SoundManager"}]})
    objs.append({"name": "Startup", "components": [
        {"kind": "FlorestSceneStartup", "PlayStartupAnimation": True, "banksToLoad": ["florest"], "banksToUnload": ["florest"],
         "NextChapterString": "5", "AmbientParticles_Color": {"Min": "#FFF3A0AA", "Max": "#D8F5B044"}, "WindSpeed": 0.6,
         "_startPosition": [0, 0.02, 0], "_startPositionCompanion": [4.6, 4.3, 0], "_startPositionCompanionHome": [4.6, 4.3, 0],
         "WaitTimeBeforeTimelineStart": 0.5, "StartTimeline": "/Start Timeline:TimelinePlayer",
         "StartupFinished": [{"target": "/Music:AudioEmitter", "method": "Play"}, {"target": "/Ambience:AudioEmitter", "method": "Play"}]},
        {"kind": "TogglePlayerWorld", "_worldObjectsPlayer1": ["/Oska World"], "_worldObjectsPlayer2": ["/Ilvo World"]},
        {"kind": "LoadSceneWithName", "Name": "15_Region-Ritual"}]})
    objs.append({"name": "Music", "components": [{"kind": "AudioEmitter", "EventPath": "event:/Music/Florest", "PlayOnEnable": False}]})
    objs.append({"name": "Ambience", "components": [{"kind": "AudioEmitter", "EventPath": "event:/Ambience/Florest", "PlayOnEnable": False}]})
    cam = take(cave, "Main Camera")
    cam["components"][0].update({"BackgroundColor": SKY_TOP, "AtmosphereColor": "#9CC9A0B8", "AtmosphereStart": 7, "AtmosphereEnd": 280})
    objs.append(cam)
    follow = take(cave, "Follow Camera")
    follow["components"][0]["Noise"] = {"AmplitudeGain": 0.3, "FrequencyGain": 0}
    objs += [follow, take(cave, "Sequence Camera")]
    rig = take(cave, "Camera Rig")
    rig["components"][0]["_defaultZoom"] = "assets/camera/FlorestDefault.asset.yaml"
    objs.append(rig)

    # --- depth: sky, far forest, mist, trunks, hills -------------------------------------------
    objs.append({"name": "Sky", "transform": {"position": [40, 14, 320]}, "components": [
        {"kind": "VectorShapeRenderer", "_outline": [[-480, -70], [480, -70], [480, 180], [-480, 180]], "FillTop": SKY_TOP,
         "FillBottom": SKY_LOW, "_sortingLayer": "Sky", "SortingOrder": 0, "RimColor": "#00000000", "ReceivesAtmosphere": False, "EdgeSoftness": 0}]})
    objs.append(sprite("Moon glow", "art/glow.svg#orb", [60, 46, 300], 70, "#FFF3A050", "Sky", 1, additive=True, atmosphere=False))
    objs.append(sprite("Ritual glow", "art/glow.svg#orb", [150, 4, 260], 70, "#FFB34738", "Sky", 1, additive=True, atmosphere=False))
    for i, x in enumerate([-40, 60, 160]):
        objs.append(sprite(f"Forest far {i}", "art/florest/forest.svg#far_forest", [x, -8, 200], 5.0, FAR, "Background", -7))
    objs.append({"name": "Mist far", "transform": {"position": [40, 0, 150]}, "components": [
        {"kind": "VectorShapeRenderer", "_outline": [[-320, -40], [320, -40], [320, 26], [-320, 26]], "FillTop": "#9CC9A000",
         "FillBottom": "#9CC9A0A0", "_sortingLayer": "Background", "SortingOrder": -6, "RimColor": "#00000000", "EdgeSoftness": 0}]})
    for i, x in enumerate([-20, 30, 80, 130]):
        objs.append(sprite(f"Forest mid {i}", "art/florest/forest.svg#near_forest", [x, -4.5, 70], 2.6, "#2E5848", "Background", -5))
    objs.append({"name": "Mist mid", "transform": {"position": [40, 0, 45]}, "components": [
        {"kind": "VectorShapeRenderer", "_outline": [[-140, -12], [140, -12], [140, 5], [-140, 5]], "FillTop": "#9CC9A000",
         "FillBottom": "#9CC9A070", "_sortingLayer": "Background", "SortingOrder": -4, "RimColor": "#00000000", "EdgeSoftness": 0}]})
    for i, x in enumerate(range(-14, END_X + 20, 22)):
        objs.append(silhouette(f"Trunks {i}", "art/florest/forest.svg", "trunks", [x + random.uniform(-3, 3), 1.5, 16], 1.4, "#22463A", "Background", -3))

    # --- the tree of lights (signature sight) --------------------------------------------------
    tree_x = 4.6
    lights = []
    for i, (dx, dy) in enumerate([(-3.4, 2.6), (-2.6, 3.6), (-1.6, 4.4), (-0.6, 3.2), (0.4, 4.8), (1.4, 3.6), (2.4, 4.3), (3.3, 2.8), (-2.0, 1.9), (1.9, 2.2), (-0.9, 5.3), (0.9, 5.6)]):
        lights.append({"name": f"Light {i}", "transform": {"position": [tree_x + dx, dy, 0.9]}, "children": [
            sprite("Glow", "art/glow.svg#orb", [0, 0, 0], 0.9 + 0.3 * (i % 3), "#FFF3A050", "Effects", 0, additive=True),
            sprite("Core", "art/glow.svg#orb", [0, 0, -0.01], 0.12, "#FFF9D8", "Effects", 1, additive=True)]})
    objs.append({"name": "Tree Of Lights", "children": [
        sprite("Crown", "art/florest/light_tree.svg#crown", [tree_x, 4.6, 1.4], 0.85, "#1E4034", "Midground", -6),
        sprite("Tree", "art/florest/light_tree.svg#tree", [tree_x, 3.25, 1.2], 0.85, "#17352B", "Midground", -5),
        sprite("Strings", "art/florest/light_tree.svg#strings", [tree_x, 3.9, 1.1], 0.85, "#D8F5B060", "Midground", -4),
        sprite("Halo", "art/glow.svg#orb", [tree_x, 3.8, 1.3], 9, "#FFF3A028", "Effects", -2, additive=True)] + lights + [
        {"name": "Fireflies", "transform": {"position": [tree_x, 3.6, 0.8]}, "components": [
            {"kind": "ParticleSystem", "EmissionRate": 5, "MaxParticles": 50, "Shape": "Box", "ShapeBoxSize": [7, 4, 1],
             "StartLifetime": {"Min": 3, "Max": 6}, "StartSpeed": {"Min": 0.05, "Max": 0.2}, "StartSize": {"Min": 0.04, "Max": 0.08},
             "StartColor": {"Min": "#FFF3A0", "Max": "#FFD27A"}, "NoiseStrength": 0.4, "SimulationSpace": "World",
             "Blend": "Additive", "_sortingLayer": "Effects", "SortingOrder": 3}]}]})
    # Where the child steps out of the mist and where the companion wakes, lit by the start timeline.
    objs.append(sprite("Arrival Light", "art/glow.svg#orb", [0, 0.8, -0.1], 2.2, "#FFF3A070", "Effects", 4, additive=True))
    objs[-1]["active"] = False
    objs.append(sprite("Wake Light", "art/glow.svg#orb", [tree_x, 4.3, -0.1], 2.6, "#FFD27A80", "Effects", 4, additive=True))
    objs[-1]["active"] = False
    objs.append({"name": "Start Timeline", "components": [{"kind": "TimelinePlayer", "_timeline": "timelines/FlorestStart.timeline.yaml"}]})

    # --- trees of the playing depth ------------------------------------------------------------
    decor = {0: [], 1: [], 2: []}

    def part_of(x):
        return 0 if x < 33 else (1 if x < 66 else 2)

    x = -9.0
    while x < END_X + 4:
        if not (1.0 < x < 8.5):
            kind = random.choice(["pine_tall", "pine_tall", "pine", "oak"])
            s = random.uniform(0.65, 1.0)
            z = random.uniform(2.2, 5.8)
            col = random.choice(["#17352B", "#1A3A2F", "#1E4034"])
            decor[part_of(x)].append(sprite(f"Tree {len(sum(decor.values(), []))}", f"art/trees.svg#{kind}", [round(x, 2), round(2.0 * s + 0.1, 2), round(z, 2)], round(s, 2), col, "Midground", -7 + int(6 - z)))
        x += random.uniform(2.2, 3.6)

    # --- the walk: ground, pit, gap, ledge -----------------------------------------------------
    objs.append(ground("Ground West", [[-12, -4], [19, -4], [19, 0], [12, 0], [11, 0.12], [9.6, 0.12], [8.8, 0], [-8, 0], [-8.6, 6], [-12, 6]]))
    # The pit and the gap: a fall is no harm, and a step on the near side leads back up.
    objs.append(ground("Pit Floor", [[19, -4], [23, -4], [23, -1.2], [19, -1.2]]))
    objs.append(ground("Pit Step", [[19, -1.2], [20.1, -1.2], [20.1, -0.6], [19, -0.6]]))
    objs.append(ground("Ground Middle", [[23, -4], [30, -4], [30, 0], [23, 0]]))
    objs.append(ground("Gap Floor", [[30, -4], [33.6, -4], [33.6, -1.2], [30, -1.2]]))
    objs.append(ground("Gap Step", [[30, -1.2], [31.1, -1.2], [31.1, -0.6], [30, -0.6]]))
    objs.append(ground("Ground East", [[33.6, -4], [END_X + 4, -4], [END_X + 4, 6], [END_X, 6], [END_X - 0.4, 0], [33.6, 0]]))
    # The old tree's shelf, with the second stone; each child has its own way up.
    shelf = one_way("Shelf", 45.1, 1.8, width=4.2)
    shelf["children"] = [{"name": "Slab", "transform": {"position": [0, 0, 0.02]}, "components": [
        shape([[-2.15, -0.35], [2.15, -0.35], [2.1, 0], [-2.1, 0]], "#3C6E5A", "#17352B", "Props", 2, RIM, 0.08, 0.02)]}]
    objs.append(shelf)
    objs.append(sprite("Shelf Tree", "art/trees.svg#oak", [45.1, 3.3, 0.8], 1.0, "#1A3A2F", "Midground", -2))
    oska = {"name": "Oska World", "children": [
        one_way("Branch 1", 41.0, 0.6, width=1.8),
        one_way("Branch 2", 42.4, 1.2, width=1.8)]}
    ilvo = {"name": "Ilvo World", "children": [
        one_way("Cap 1", 49.1, 0.6, width=1.8, look="cap"),
        one_way("Cap 2", 47.7, 1.2, width=1.8, look="cap"),
        sprite("Cap Glow", "art/glow.svg#orb", [48.4, 1.0, 0.1], 2.0, "#C9A0E030", "Effects", 0, additive=True)]}
    objs += [oska, ilvo]

    # --- the beats -----------------------------------------------------------------------------
    objs.append(lorestone("Lorestone Tree", 10.4, "LORE_FLOREST_1", y=0.12))
    objs.append(bench("Bench Tree", 11.4, 0.12))
    # First slot: the companion holds the platform over the pit.
    objs += [take(gallery_comp, "Lock Slot"), take(gallery_comp, "Held Platform"), take(gallery_comp, "Recall Stone")]
    # Then a toggle slot swinging the bridge over the gap.
    objs += [take(gallery_comp, "Toggle Slot"), take(gallery_comp, "Swing Bridge")]
    objs += [bush("Bush A", 37.2), bush("Bush B", 53.6)]
    objs.append(lorestone("Lorestone Shelf", 45.0, "LORE_FLOREST_2", y=1.8))
    objs.append(bench("Bench Shelf", 46.1, 1.8))

    # Wheel and pillar: the wheel turns by its pedestal, the pillar rises one step each time the
    # companion is locked on its perch, and lets it go when the step ends.
    wp = take(gallery_puz, "Wheel And Pillar")
    wp["children"] = [c for c in wp["children"] if c["name"] != "Pillar Switch"]
    comp = wp["components"][0]
    comp["_compositeSolvedEvent"] = [e for e in comp["_compositeSolvedEvent"] if "Pillar Switch" not in e["target"]]
    comp["_compositeSolvedEvent"].append({"target": "/Gate Open", "method": "SetActive", "arg": True})
    pillar = next(c for c in wp["children"] if c["name"] == "Pillar")
    perch = next(c for c in pillar["children"] if c["name"] == "Perch")
    perch["components"][0].update({
        "_onLockSlot_Locked": [{"target": "/Wheel And Pillar/Pillar:FlorestPillarState", "method": "NextState"},
                               {"target": "/Wheel And Pillar:CompositeStateObject", "method": "ManuallyCheckValue"}],
        "_emitter_Lock": "/Wheel And Pillar/Pillar/Perch/Lock Sound:AudioEmitter",
        "_emitter_Unlock": "/Wheel And Pillar/Pillar/Perch/Unlock Sound:AudioEmitter"})
    perch["children"] += [
        {"name": "Lock Sound", "components": [{"kind": "AudioEmitter", "EventPath": "event:/SFX/Companion/Lock", "PlayOnEnable": False}]},
        {"name": "Unlock Sound", "components": [{"kind": "AudioEmitter", "EventPath": "event:/SFX/Companion/Unlock", "PlayOnEnable": False}]},
        sprite("Mark", "art/symbols.svg#bar", [0, -0.34, 0.03], 0.22, GLOW, "Midground", -1)]
    objs.append(wp)
    gate = take(gallery_puz, "Florest Gate")
    gate["components"][1] = shape([[-0.25, 0], [0.25, 0], [0.25, 2.6], [0, 2.9], [-0.25, 2.6]], "#3C6E5A", "#0E1F19", "Props", 1, RIM, 0.08, 0.02)
    gate["components"][0]["_size"] = [0.5, 4]
    gate["components"][0]["_offset"] = [0, 2]
    gate["children"] = [sprite("Roots", "art/florest/props.svg#root_gate", [0.1, 2.0, -0.05], 1.0, "#2E5848", "Props", 2),
                        sprite("Diamond", "art/symbols.svg#diamond", [0, 3.2, -0.1], 0.24, "#B48CFF", "Props", 3),
                        sprite("Bar", "art/symbols.svg#bar", [0, 2.7, -0.1], 0.2, GLOW, "Props", 3)]
    objs.append(gate)
    objs.append({"name": "Gate Open", "active": False, "transform": {"position": [66.8, 1.4, 0.2]}, "children": [
        sprite("Glow", "art/glow.svg#orb", [0, 0, 0], 3.0, "#FFF3A040", "Effects", 0, additive=True)]})

    # The companion-flight puzzle, whose solution clears the last roots.
    for n in ["Flight Start", "Flight Symbol", "Symbol Wall", "Flight Switch 0", "Flight Switch 1", "Flight Switch 2", "Flight Switch 3"]:
        objs.append(take(gallery_puz, n))
    solved = take(gallery_puz, "Flight Solved")
    solved["components"][0]["actions"].insert(1, {"kind": "ActivateObjectAction", "actionName": "Roots part", "WaitForAction": False,
                                                  "_objectToActivate": "/Flight Gate", "_activate": False})
    objs.append(solved)
    objs.append({"name": "Flight Gate", "layer": "Floor", "transform": {"position": [81.0, 0, 0]}, "components": [
        {"kind": "BoxCollider", "_size": [0.6, 4], "_offset": [0, 2]}],
        "children": [sprite("Roots", "art/florest/props.svg#root_gate", [0.1, 2.0, -0.05], 1.0, "#2E5848", "Props", 2),
                     sprite("Roots 2", "art/florest/props.svg#root_gate", [-0.3, 1.8, 0.05], [-0.9, 0.9], "#1E4034", "Props", 1)]})

    # The last stone, at the edge of the forest where the ritual ground glows beyond.
    objs.append(lorestone("Lorestone Edge", 88.5, "LORE_FLOREST_3",
                          extra={"Hide_Finished": [{"target": "/Startup:LoadSceneWithName", "method": "FinishScene"}]}))
    objs.append(bench("Bench Edge", 89.6))
    objs.append(sprite("Edge Glow", "art/glow.svg#orb", [93, 2.5, 6], 8, "#FFB34740", "Effects", -1, additive=True))

    # --- camera framing and help -----------------------------------------------------------------
    objs.append(zoom_area("Tree Zoom Area", 1.0, 14, "assets/camera/FlorestTree.asset.yaml", height=4))
    objs.append(zoom_area("Lock Zoom Area", 19.5, 9, "assets/camera/FlorestLock.asset.yaml", "assets/florest/LockHelp.asset.yaml", height=5))
    objs.append(zoom_area("Bridge Zoom Area", 30.2, 6, "assets/camera/FlorestBridge.asset.yaml", "assets/florest/BridgeHelp.asset.yaml", height=5))
    objs.append(zoom_area("Shelf Zoom Area", 45.1, 9, "assets/camera/FlorestShelf.asset.yaml", height=5))
    objs.append(zoom_area("States Zoom Area", 62.2, 8, "assets/camera/FlorestStates.asset.yaml", "assets/florest/StatesHelp.asset.yaml", height=5))
    objs.append(zoom_area("Flight Zoom Area", 75.0, 9, "assets/camera/FlorestFlight.asset.yaml", "assets/florest/FlightHelp.asset.yaml", height=5))

    # The companion's button, shown where the first slot waits.
    tut = take(culture, "Tutorial")
    walk = tut["children"][0]
    prompt = yaml.safe_load(yaml.safe_dump(walk).replace("/Tutorial/Walk", "/Tutorial/Companion").replace("Default/Move", "Default/SecondaryAction"))
    prompt["name"] = "Companion"
    prompt["transform"] = {"position": [16.6, 0, 0]}
    prompt["components"][0]["_size"] = [3.4, 2.4]
    tut["children"] = [prompt]
    objs.append(tut)

    # --- foreground, particles -----------------------------------------------------------------
    # Ferns in front, clear of the places where the child stops.
    for i, x in enumerate([-6.0, 4.0, 14.2, 23.8, 36.0, 51.5, 55.6, 69.0, 84.5, 93.0]):
        decor[part_of(x)].append(sprite(f"Ferns {i}", "art/florest/forest.svg#ferns", [x, -0.25, -1.6], round(random.uniform(0.7, 0.95), 2), "#0A1712", "Foreground", 1))
    for i, x in enumerate(range(-10, END_X + 10, 16)):
        decor[part_of(x)].append(sprite(f"Canopy {i}", "art/florest/forest.svg#canopy", [x, 6.6, -2.2], 1.3, "#071410", "Foreground", 2))
        decor[part_of(x)].append(sprite(f"Vines {i}", "art/florest/forest.svg#vines", [x + 6, 5.4, -1.0], 1.0, "#0E2A20", "Foreground", 0))
    for i, x in enumerate(range(-6, END_X, 3)):
        if 18.8 < x < 23.3 or 29.8 < x < 33.8:
            continue
        decor[part_of(x)].append(sprite(f"Grass {i}", "art/grass.svg#" + random.choice(["tuft_a", "tuft_b", "tuft_c"]), [x + random.uniform(-0.8, 0.8), 0.0, -0.2], round(random.uniform(0.55, 0.8), 2), "#2E6B4C", "Foreground", 1))
    for p in range(3):
        objs.append({"name": f"Decor {p}", "children": decor[p]})
    objs.append({"name": "Motes", "transform": {"position": [44, 2.5, -0.5]}, "components": [
        {"kind": "ParticleSystem", "EmissionRate": 10, "MaxParticles": 200, "Shape": "Box", "ShapeBoxSize": [110, 6, 1],
         "StartLifetime": {"Min": 5, "Max": 9}, "StartSpeed": {"Min": 0.02, "Max": 0.08}, "StartSize": {"Min": 0.03, "Max": 0.06},
         "StartColor": {"Min": "#FFF3A0AA", "Max": "#D8F5B044"}, "NoiseStrength": 0.2, "SimulationSpace": "World",
         "Blend": "Additive", "_sortingLayer": "Foreground", "SortingOrder": 2}]})
    objs.append({"name": "Mist Drift", "transform": {"position": [44, 0.6, -0.8]}, "components": [
        {"kind": "ParticleSystem", "EmissionRate": 2, "MaxParticles": 40, "Shape": "Box", "ShapeBoxSize": [110, 1.2, 1],
         "StartLifetime": {"Min": 10, "Max": 16}, "StartSpeed": {"Min": 0.05, "Max": 0.12}, "StartSize": {"Min": 2.5, "Max": 4.5},
         "StartColor": {"Min": "#D8F5B014", "Max": "#9CC9A00C"}, "NoiseStrength": 0.1, "SimulationSpace": "World",
         "Blend": "Additive", "_sortingLayer": "Foreground", "SortingOrder": 0}]})

    # --- level clipping over the three stretches -------------------------------------------------
    marks = {"Part 0 Start": -20, "Part 0 End": 40, "Part 1 Start": 26, "Part 1 End": 73, "Part 2 Start": 59, "Part 2 End": END_X + 20}
    objs.append({"name": "Level Clipping", "components": [{"kind": "LevelClipping", "ClipIntervall": 0.5, "Parts": [
        {"ID": p, "Start": f"/Level Clipping/Part {p} Start", "End": f"/Level Clipping/Part {p} End", "ToggableParts": [f"/Decor {p}"], "Active": True}
        for p in range(3)]}],
        "children": [{"name": n, "transform": {"position": [x, 0, 0]}} for n, x in marks.items()]})

    objs.append({"template": "LoreCam"})
    objs.append({"template": "Companion"})
    objs.append({"template": "Character", "name": "Character", "transform": {"position": [0, 0.02, 0]}})
    # Testing aids (development builds only) and the places testers jump to with F1 to F9.
    objs.append({"template": "DebugAids", "name": "DebugAids"})
    for name, (x, y) in CHECKPOINTS.items():
        objs.append({"template": "DebugCheckpoint", "name": f"{name}_Checkpoint", "transform": {"position": [x, y, 0]}})
    return {"objects": objs}


CHECKPOINTS = {"Tree": (8, 0.02), "Pit": (17, 0.02), "Bushes": (34, 0.02), "Shelf": (45.1, 2.07),
               "Wheel": (58, 0.02), "Wall": (71, 0.02), "Edge": (84, 0.02)}


TIMELINE = """# The forest's opening: the child steps out of the mist, then the companion wakes in the tree of lights.
duration: 4.2
clips:
  ChildAppears:
    length: 1.4
    curves:
      - { component: Transform, property: LocalScale, interpolation: smooth, keys: [[0, 0, 0, 0], [1.1, 1.06, 1.06, 1], [1.4, 1, 1, 1]] }
  CompanionWakes:
    length: 1.2
    curves:
      - { component: Transform, property: LocalScale, interpolation: smooth, keys: [[0, 0, 0, 0], [0.9, 1.75, 1.75, 1], [1.2, 1.6, 1.6, 1]] }
tracks:
  - name: Arrival
    kind: activation
    binding: /Arrival Light
    postPlayback: inactive
    clips: [ { start: 0, duration: 1.8 } ]
  - name: Child
    kind: animation
    binding: /Character/Skeleton
    clips: [ { start: 0.3, clip: ChildAppears } ]
  - name: Wake
    kind: activation
    binding: /Wake Light
    postPlayback: inactive
    clips: [ { start: 1.9, duration: 1.8 } ]
  - name: Companion
    kind: animation
    binding: /Companion Rig/Companion/Skeleton
    clips: [ { start: 2.2, clip: CompanionWakes } ]
  - name: Call
    kind: audio
    clips: [ { start: 2.3, duration: 1.5, event: "event:/SFX/Companion/Call", volume: 1 } ]
"""

ASSETS = {
    "assets/camera/FlorestDefault.asset.yaml": "# The follow camera's framing in the misty forest, as the zoom areas return to it.\nkind: CameraZoomData\nOffset: [0, 0.9, 0]\nTransitionDuration: 1.0\nEase: InOutSine\n",
    "assets/camera/FlorestTree.asset.yaml": "# The tree of lights: the camera steps back and up so the whole tree stands over the child.\nkind: CameraZoomData\nOffset: [3.2, 2.6, -7]\nTransitionDuration: 1.8\nEase: InOutSine\n",
    "assets/camera/FlorestLock.asset.yaml": "# The pit and the lock slot: the slot, the pit and the far side in one picture.\nkind: CameraZoomData\nOffset: [1.8, 0.8, -2.5]\nTransitionDuration: 1.2\nEase: InOutSine\n",
    "assets/camera/FlorestBridge.asset.yaml": "# The toggle slot and its bridge over the gap.\nkind: CameraZoomData\nOffset: [1.2, 0.8, -2]\nTransitionDuration: 1.2\nEase: InOutSine\n",
    "assets/camera/FlorestShelf.asset.yaml": "# The old tree's shelf and both ways up.\nkind: CameraZoomData\nOffset: [0, 1.4, -2.5]\nTransitionDuration: 1.2\nEase: InOutSine\n",
    "assets/camera/FlorestStates.asset.yaml": "# The wheel, the pillar and the gate with their marks.\nkind: CameraZoomData\nOffset: [1.0, 1.3, -3]\nTransitionDuration: 1.2\nEase: InOutSine\n",
    "assets/camera/FlorestFlight.asset.yaml": "# The symbol wall, the display and the four switches.\nkind: CameraZoomData\nOffset: [1.0, 1.4, -3]\nTransitionDuration: 1.2\nEase: InOutSine\n",
    "assets/florest/LockHelp.asset.yaml": "kind: HelpData\nInfo: \"Let the companion fly to the post by the pit and hold it there with the companion button: the stone rises while it stays. The stone past the pit calls it back.\"\nHelpSprite: art/symbols.svg#diamond\n",
    "assets/florest/BridgeHelp.asset.yaml": "kind: HelpData\nInfo: \"With the companion on the post, the companion button swings the bridge down, and again up.\"\nHelpSprite: art/symbols.svg#triangle\n",
    "assets/florest/StatesHelp.asset.yaml": "kind: HelpData\nInfo: \"The gate shows the sign and the height it wants. Turn the wheel until the sign sits under the pointer; hold the companion on the pillar's perch to lift it a step.\"\nHelpSprite: art/symbols.svg#bar\n",
    "assets/florest/FlightHelp.asset.yaml": "kind: HelpData\nInfo: \"Start the companion at the first stone. At each sign it rests on, pick the switch with the same sign.\"\nHelpSprite: art/symbols.svg#spark\n",
}


class NoAliases(yaml.SafeDumper):
    def ignore_aliases(self, data):
        return True


def main():
    header = ("# The fifth region: the misty forest. The child steps out of the mist under the tree of lights, where\n"
              "# the companion wakes and joins it. Together they hold a stone over a pit, swing a bridge down, push\n"
              "# through the bushes, climb to the old tree's shelf, set the wheel and the pillar to open the roots,\n"
              "# follow the companion's flight across the symbol wall, and leave by the last stone toward the ritual ground.\n"
              "# Written by content/scenes/tools/florest_scene.py.\n")
    with open(os.path.join(ROOT, "content/scenes/14_Region-Florest.scene.yaml"), "w") as f:
        f.write(header + yaml.dump(scene(), Dumper=NoAliases, sort_keys=False, allow_unicode=True, width=200, default_flow_style=None))
    with open(os.path.join(ROOT, "content/timelines/FlorestStart.timeline.yaml"), "w") as f:
        f.write(TIMELINE)
    for path, text in ASSETS.items():
        full = os.path.join(ROOT, "content", path)
        os.makedirs(os.path.dirname(full), exist_ok=True)
        with open(full, "w") as f:
            f.write(text)


if __name__ == "__main__":
    main()
