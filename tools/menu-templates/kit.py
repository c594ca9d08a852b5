"""Shared building blocks of the menu templates: paths, rects, texts, images, buttons, tweens, titles."""
import json, os, re, sys

R = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'Vantro', 'resources')
cfg = json.load(open(R + '/Data/config.json'))
C = lambda k: cfg[k]

def fix_refs(node, path, root):
    for c in node.get("components", []):
        for k, v in list(c.items()):
            if isinstance(v, dict) and v.get("ref") == "__self__":
                c[k] = {"ref": path}
    for child in node.get("children", []):
        name = child.get("name", "Object")
        fix_refs(child, name if path == "" else path + "/" + name, root)

def write(path, obj):
    if "roots" in obj:
        for r in obj["roots"]: fix_refs(r, r["name"], r)
    else:
        fix_refs(obj, "", obj)
    full = os.path.join(R, path + '.json')
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, 'w') as f:
        json.dump(obj, f, indent=2, ensure_ascii=False)
        f.write('\n')

STRETCH = {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}
def rect(amin, amax, pos=(0, 0), size=(0, 0), pivot=(0.5, 0.5)):
    return {"anchorMin": list(amin), "anchorMax": list(amax), "pivot": list(pivot), "anchoredPosition": list(pos), "sizeDelta": list(size)}
def centre(w, h, x=0, y=0):
    return rect((0.5, 0.5), (0.5, 0.5), (x, y), (w, h))
def text(value, size=48, color="#3B3355", align="MiddleCenter", key=None, rich=True, font="yuanti", wrap=True):
    comps = [{"type": "Text", "value": value, "fontSize": size, "color": color, "alignment": align, "font": font, "richText": rich, "wordWrap": wrap, "raycastTarget": False}]
    if key is not None:
        comps.append({"type": "LocalisationGetterTMP", "stringName": key})
    return comps
def image(color, raycast=True, sprite=None, sliced=False, aspect=False):
    img = {"type": "Image", "color": color, "raycastTarget": raycast}
    if sprite is not None: img["sprite"] = sprite
    if sliced: img["imageType"] = "Sliced"
    if aspect: img["preserveAspect"] = True
    return img
HEADER = "Images/Menu/Header/Header#"
FOOTER = "Images/Menu/Footer/Footer#"
TITLE = "Images/Menu/TitleBar/TitleBar#"
COMMON = "Images/Menu/Common/Common#"
def tween(**kw):
    t = {"type": "PanelTween", "target": {"ref": "__self__"}, "duration": kw.pop("duration", 0.3)}
    t.update(kw)
    return t
def button(method, receiver=None, argument=None):
    call = {"type": "Vantro.Controller.ButtonCall", "method": method}
    if receiver is not None: call["receiver"] = {"ref": receiver}
    if argument is not None: call["argument"] = argument
    return [{"type": "Button"}, call]

TITLES = {"subjects":"TITLE_EXPLORE","createChallenge":"TITLE_CHALLENGE","home":"TITLE_MAIN","gradeSelection":"TITLE_GRADELIST",
 "gameList":"TITLE_GAMELIST","gameSearch":"TITLE_GAME_SEARCH","signin":"TITLE_SIGNIN","newsfeed":"TITLE_NEWSFEED","challenge":"TITLE_CHALLENGE",
 "socialList":"TITLE_SOCIAL_LIST","teamList":"TITLE_TEAM_LIST","socialSearch":"TITLE_SOCIAL_SEARCH","socialCreateTeam":"TITLE_SOCIAL_CREATE_TEAM",
 "socialJoinTeam":"TITLE_SOCIAL_JOIN_TEAM","socialViewTeam":"TITLE_SOCIAL_VIEW_TEAM","socialSelectContacts":"TITLE_SOCIAL_SELECT_CONTACTS",
 "shopCategory":"TITLE_SHOP_CATEGORY","shopContent":"TITLE_SHOP_CONTENT","profile":"TITLE_PROFILE","profileMain":"TITLE_PROFILE_MAIN",
 "profileSelf":"TITLE_PROFILE_SELF","profileQRCode":"TITLE_PROFILE_QRCODE","profileInsights":"TITLE_PROFILE_INSIGHTS","profileAchiv":"TITLE_PROFILE_ACHIV",
 "socialQRCode":"TITLE_SOCIAL_QRCODE","createAccount":"TITLE_SIGNUP","gradeselect":"TITLE_SIGNUP","updateProfile":"TITLE_UPDATE_DETAILS",
 "forgotpassword":"TITLE_PASSWORD_EMAIL","changeEmail":"TITLE_CHANGE_EMAIL","changePassword":"TITLE_CHANGE_PASSWORD","moreScreen":"TITLE_MORE"}
def readable(template):
    name = template[:-len("Screen")] if template.endswith("Screen") else template
    return re.sub(r'(?<=[a-z])(?=[A-Z])|(?<=[A-Z])(?=[A-Z][a-z])', ' ', name)

