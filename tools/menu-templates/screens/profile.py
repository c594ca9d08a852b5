"""The profile and shop screens: the avatar builder, the own profile, the profile menu and insights code, the shop,
the achievements and a friend's profile and badges; the owned-good tile and the shop item they place."""
from kit import *  # noqa: F401,F403
from screens.community import (INK, INK2, PRIMARY, SECOND, SOFT, GOLD, R, at, node, sized, vlist, screen, label,
                               pill_button, field, TITLE_ONLY, WITH_HEADER, FOOTER_H)

SHOP = "Images/Menu/Shop/"
SHOP_SHEET = SHOP + "ShopItem#"
MENU_BUTTON = "Prefabs/Menu/Common/MenuButton"
ICON = "Prefabs/Menu/Common/PlayerIcon"
TILE = 170


def screen_scroller(top, bottom, content, spacing=24):
    """A vertical scroll view: ScreenScroller / ViewportPanel / ContentPanel, a column sized to its rows."""
    base = "ScreenScroller/ViewportPanel/ContentPanel"
    column = node("ContentPanel", R((0, 1), (1, 1), pivot=(0.5, 1)), [
        {"type": "VerticalLayoutGroup", "spacing": spacing, "childControlWidth": True, "childForceExpandWidth": True,
         "childControlHeight": True, "childForceExpandHeight": False,
         "padding": {"left": 40, "right": 40, "top": 30, "bottom": 60}},
        {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], content)
    return node("ScreenScroller", R((0, 0), (1, 1), (0, bottom), (0, -top)),
                [{"type": "ScrollRect", "horizontal": False, "content": {"ref": base}, "viewport": {"ref": "ScreenScroller/ViewportPanel"}}], [
        node("ViewportPanel", R((0, 0), (1, 1)), [image("#FFFFFF01"), {"type": "RectMask"}], [column])])


def grid(name, cell, columns, spacing=(30, 30)):
    """A panel of items placed at run time, in rows of a fixed number of columns."""
    return node(name, R((0, 1), (1, 1), pivot=(0.5, 1)), [
        {"type": "GridLayoutGroup", "cellSize": list(cell), "spacing": list(spacing), "constraint": "FixedColumnCount",
         "constraintCount": columns, "childAlignment": "UpperCenter"},
        {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}])


def portrait(size=360):
    return node("Portrait", R((0, 1), (1, 1)), [sized(size)], [
        {"template": ICON, "name": "PlayerIcon", "rect": at(size, size)}])


def tile_section(prefix, section, panel, key):
    """A heading and a row of tiles that scrolls sideways: Section / ViewportPanel / Panel (prefix: the path above)."""
    base = prefix + section + "/ViewportPanel"
    row = node(panel, R((0, 0), (0, 1), pivot=(0, 0.5)), [
        {"type": "HorizontalLayoutGroup", "spacing": 20, "childControlWidth": False, "childControlHeight": False,
         "childForceExpandWidth": False, "childForceExpandHeight": False, "childAlignment": "MiddleLeft",
         "padding": {"left": 20, "right": 20, "top": 0, "bottom": 0}},
        {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"}])
    return node(section, R((0, 1), (1, 1)), [image("#FFFFFFF0", False, COMMON + "panel", sliced=True), sized(TILE + 110)], [
        node("Heading", R((0, 1), (1, 1), (36, -70), (-36, -10)), text(key, 40, INK, "MiddleLeft", key=key, wrap=False)),
        node("ViewportPanel", R((0, 0), (1, 1), (0, 14), (0, -80)),
             [image("#FFFFFF01"), {"type": "RectMask"},
              {"type": "ScrollRect", "vertical": False, "content": {"ref": base + "/" + panel}, "viewport": {"ref": base}}], [row])])


def tile_sections(prefix):
    return [tile_section(prefix, "Characters", "CharactersPanel", "SCR_SHOP_CATEGORY_CHARACTERS"),
            tile_section(prefix, "Hair", "HairPanel", "SCR_SHOP_CATEGORY_HAIR"),
            tile_section(prefix, "Costumes", "CostumesPanel", "SCR_SHOP_CATEGORY_COSTUMES"),
            tile_section(prefix, "Wallpapers", "WallpapersPanel", "SCR_PROFILE_WALLPAPERS")]


def wide_button(name, key, method, color=PRIMARY, h=130):
    b = pill_button(name, key, method, color=color, h=h)
    b["rect"] = R((0, 1), (1, 1))
    return b


# ---- the tile and the shop item -------------------------------------------------------------------------------------

def virtual_good():
    return node("ProfileVirtualGood", at(TILE, TILE), [
        image("#FFFFFF", True, None, aspect=True), {"type": "Button"},
        {"type": "Vantro.Controller.Profile.VirtualGood", "selectedMask": {"ref": "SelectedMark"}},
        {"type": "Vantro.Controller.ButtonCall", "method": "OnClickVirtualGood"}], [
        node("SelectedMark", at(64, 64, -8, -8, 1, 1, pivot=(1, 1)), [image(SECOND, False, COMMON + "pill")], [
            node("Tick", R((0, 0), (1, 1), (10, 10), (-10, -10)), [image("#FFFFFF", False, COMMON + "accept", aspect=True)])], active=False)])


def shop_item():
    return node("ShopItem", at(300, 390), [
        image("#FFFFFF", False, SHOP_SHEET + "shop_item_bg", sliced=True),
        {"type": "Vantro.Controller.Shop.ShopItem"}, tween(duration=0.2)], [
        node("ItemImage", at(240, 240, 0, -20, 0.5, 1, pivot=(0.5, 1)), [image("#FFFFFF", False, None, aspect=True)]),
        node("ItemPriceBtn", at(240, 96, 0, 22, 0.5, 0, pivot=(0.5, 0)),
             [image(SOFT, True, COMMON + "pill", sliced=True)] + button("OnClickItemPriceBtn", ""), [
            node("Coin", at(56, 56, 34, 0, 0, 0.5), [image("#FFFFFF", False, COMMON + "coin", aspect=True)]),
            node("ItemPriceText", R((0, 0), (1, 1), (70, 0), (-16, 0)), text("", 44, GOLD, "MiddleCenter", rich=False, wrap=False))])])


# ---- the avatar builder and the own profile -------------------------------------------------------------------------

def create_new_avatar(key, folder, template):
    content = "AvatarBuilder/ViewportPanel/ContentPanel"
    builder = node("AvatarBuilder", STRETCH, [], [
        node("ViewportPanel", R((0, 0), (1, 1), (0, 230), (0, -60)),
             [image("#FFFFFF01"), {"type": "RectMask"},
              {"type": "ScrollRect", "horizontal": False, "content": {"ref": content}, "viewport": {"ref": "AvatarBuilder/ViewportPanel"}}], [
            node("ContentPanel", R((0, 1), (1, 1), pivot=(0.5, 1)), [
                {"type": "VerticalLayoutGroup", "spacing": 24, "childControlWidth": True, "childForceExpandWidth": True,
                 "childControlHeight": True, "childForceExpandHeight": False, "padding": {"left": 40, "right": 40, "top": 20, "bottom": 40}},
                {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], [portrait()] + tile_sections(content + "/"))]),
        pill_button("SubmitButton", "UI_BTN_SAVE", "SubmitAvatar", color="#FFFFFF", r=at(620, 140, 0, 60, 0.5, 0, pivot=(0.5, 0)))], active=False)
    choice = node("SelectionScreen", STRETCH, [], [
        node("Card", R((0, 0.5), (1, 0.5), (60, -420), (-60, 420)), [image("#FFFFFFF0", False, COMMON + "panel", sliced=True)]),
        node("MessagePanel", R((0, 0.5), (1, 0.5), (110, 60), (-110, 380)), [], [
            node("CreateAccountMessage", STRETCH, text("SCR_CREATE_AVATAR_MESSAGE", 52, INK, key="SCR_CREATE_AVATAR_MESSAGE"))]),
        node("Panel", R((0, 0.5), (1, 0.5), (110, -380), (-110, 20)), [
            {"type": "VerticalLayoutGroup", "spacing": 40, "childControlWidth": True, "childForceExpandWidth": True,
             "childControlHeight": True, "childForceExpandHeight": False, "childAlignment": "MiddleCenter"}], [
            wide_button("BuildAvatarButton", "SCR_CREATE_AVATAR_BUILD", "BuildAvatar", color="#FFFFFF", h=150),
            {**wide_button("UploadAvatarButton", "SCR_CREATE_AVATAR_UPLOAD", "SelectAvatar", h=150),
             "components": [image("#FFFFFF", True, COMMON + "button", sliced=True), sized(150),
                            {"type": "Button"}, {"type": "Vantro.Controller.UploadAvatarButton"},
                            {"type": "Vantro.Controller.ButtonCall", "method": "SelectAvatar", "receiver": {"ref": "SelectionScreen/Panel/UploadAvatarButton"}}]}])])
    return screen(template, "Vantro.Controller.Profile.CreateNewAvatarScreen", [choice, builder])


def profile_self(key, folder, template):
    details = node("Details", R((0, 1), (1, 1)), [
        {"type": "VerticalLayoutGroup", "spacing": 16, "childControlWidth": True, "childForceExpandWidth": True,
         "childControlHeight": True, "childForceExpandHeight": False}], [
        label("NameLabel", "UI_LABEL_DISPLAY_NAME", 38, INK2, 50),
        field("NameField", "UI_LABEL_DISPLAY_NAME", 20),
        label("StatusLabel", "UI_LABEL_STATUS", 38, INK2, 50),
        field("StatusField", "UI_LABEL_STATUS", 60),
        node("StatusButton", R((0, 1), (1, 1)), [sized(0)], active=False)])
    submit = wide_button("SubmitButton", "UI_BTN_SAVE", "SubmitAvatar", color="#FFFFFF", h=140)
    return screen(template, "Vantro.Controller.Profile.SelfScreen", [
        screen_scroller(TITLE_ONLY, 0, [portrait(320), details] + tile_sections("ScreenScroller/ViewportPanel/ContentPanel/") + [submit])])


# ---- the profile menu and the insights code -------------------------------------------------------------------------

def profile_main(key, folder, template):
    base = "ScrollingPanel/ViewportPanel/ContentPanel/"
    from screens.community import scroller
    logoff = wide_button("LogOffButton", "SCR_PROFILE_MAIN_LOGOFF", "OnClickLogOff", color=C("colorCancelButton"))
    return screen(template, "Vantro.Controller.Profile.MainScreen", [
        scroller(WITH_HEADER, [vlist("ButtonsPanel", control=True), logoff])],
        buttonPrefab=MENU_BUTTON, buttonPanel={"ref": base + "ButtonsPanel"},
        imgProfile=COMMON + "person", imgInsightsCode=COMMON + "exp", imgQRCode=COMMON + "camera", imgTeams=COMMON + "team",
        imgAchievements=COMMON + "star", imgRegion=COMMON + "search", imgWarning=COMMON + "decline",
        imgLogoff=COMMON + "back_arrow", imgUnlink=COMMON + "lock", imgResetPassword=COMMON + "lock")


def profile_insights(key, folder, template):
    holder = "ContentPanel/ViewportPanel/ScrollingPanel/WhatIsHolder"
    top = WITH_HEADER + 30
    return screen(template, "Vantro.Controller.Profile.InsightsScreen", [
        node("TitleText", R((0, 1), (1, 1), (60, -(top + 90)), (-60, -top)), text("SCR_PROFILE_INSIGHTS_CODE", 50, INK, key="SCR_PROFILE_INSIGHTS_CODE")),
        node("InsightsCodeHolder", R((0, 1), (1, 1), (120, -(top + 260)), (-120, -(top + 110))), [image(SOFT, False, COMMON + "pill", sliced=True)], [
            node("InsightsCodeText", STRETCH, text("", 72, INK, rich=False, wrap=False))]),
        node("ContentPanel", R((0, 0), (1, 1), (60, FOOTER_H + 40), (-60, -(top + 300))), [], [
            node("ViewportPanel", STRETCH, [], [
                node("ScrollingPanel", STRETCH, [], [
                    node("WhatIsHolder", STRETCH, [], [
                        node("ScrollingPanel", STRETCH, [image("#FFFFFF", False, COMMON + "panel", sliced=True)]),
                        node("WhatIsHeading", R((0, 1), (1, 1), (40, -110), (-40, -30)), text("SCR_PROFILE_INSIGHTS_WHATIS", 46, INK, "MiddleLeft", key="SCR_PROFILE_INSIGHTS_WHATIS")),
                        node("WhatIsText", R((0, 0), (1, 1), (40, 30), (-40, -130)), text("SCR_PROFILE_INSIGHTS_EXPLAIN", 40, INK2, "UpperLeft", key="SCR_PROFILE_INSIGHTS_EXPLAIN"))])])])])])


# ---- the shop and the achievements ----------------------------------------------------------------------------------

def shop_category(key, folder, template):
    from screens.community import scroller
    return screen(template, "Vantro.Controller.Shop.CategoryScreen", [scroller(WITH_HEADER, [vlist("ButtonsPanel", control=True)])],
                  buttonPrefab=MENU_BUTTON, buttonPanel={"ref": "ScrollingPanel/ViewportPanel/ContentPanel/ButtonsPanel"},
                  imgStickers=SHOP + "13.burger_sticker", imgWallpapers=SHOP + "wallpaper_qtv_sunburst_preview",
                  imgCharacters=SHOP + "base_skin1_profile_preview", imgHair=SHOP + "hair_bob_br_preview",
                  imgCostumes=SHOP + "cos_glasses_3d_preview", imgInventory=COMMON + "star")


def goods_screen(comp):
    def build(key, folder, template):
        return screen(template, comp, [screen_scroller(WITH_HEADER, FOOTER_H, [grid("Items", (300, 390), 3)])],
                      screenPanel={"ref": "ScreenScroller/ViewportPanel/ContentPanel/Items"})
    return build


# ---- a friend's profile and badges ----------------------------------------------------------------------------------

def friend_profile(key, folder, template):
    def section(name, label_key, value, extra=()):
        return node(name, R((0, 1), (1, 1)), [sized(110)], [
            node("Label", R((0, 0), (0.35, 1)), text(label_key, 40, INK2, "MiddleLeft", key=label_key, wrap=False)),
            node(value, R((0.35, 0), (1, 1)), text("", 44, INK, "MiddleLeft", rich=False))] + list(extra))
    experience = node("ExperienceSection", R((0, 1), (1, 1)), [sized(110)], [
        node("ExpImage", R((0, 0), (0.35, 1)), [], [
            node("Icon", at(64, 64, 32, 0, 0, 0.5), [image("#FFFFFF", False, COMMON + "exp", aspect=True)]),
            node("ExperiencePoints", R((0, 0), (1, 1), (80, 0), (0, 0)), text("", 44, INK, "MiddleLeft", rich=False, wrap=False))]),
        node("Title", R((0.35, 0), (1, 1)), text("", 44, PRIMARY, "MiddleLeft", rich=False))])
    details = node("Details", R((0, 1), (1, 1)), [image("#FFFFFFF0", False, COMMON + "panel", sliced=True),
        {"type": "VerticalLayoutGroup", "spacing": 6, "childControlWidth": True, "childForceExpandWidth": True,
         "childControlHeight": True, "childForceExpandHeight": False, "padding": {"left": 40, "right": 40, "top": 20, "bottom": 20}}], [
        section("NameSection", "SCR_FRIEND_PROFILE_NAME", "Name"), section("StatusSection", "UI_LABEL_STATUS", "Status"), experience])
    buttons = node("Buttons", R((0, 1), (1, 1)), [{"type": "VerticalLayoutGroup", "childControlWidth": True, "childForceExpandWidth": True,
                                                  "childControlHeight": True, "childForceExpandHeight": False}], [
        node("BadgesButton", R((0, 1), (1, 1)), [image(SECOND, True, COMMON + "button", sliced=True), sized(130)] + button("OnClickBadges", ""), [
            node("Text", STRETCH, text("", 46, "#FFFFFF", rich=False, wrap=False))])])
    return screen(template, "Vantro.Controller.FriendProfileScreen", [
        screen_scroller(TITLE_ONLY, FOOTER_H, [portrait(320), details, buttons])])


def friend_badges(key, folder, template):
    top = TITLE_ONLY + 20
    head = node("ViewportPanel", R((0, 1), (1, 1), (40, -(top + 300)), (-40, -top)), [image("#FFFFFFF0", False, COMMON + "panel", sliced=True)], [
        node("ContentPanel", STRETCH, [], [
            node("Portrait", at(240, 240, 150, 0, 0, 0.5), [], [{"template": ICON, "name": "PlayerIcon", "rect": STRETCH}]),
            node("Name", R((0, 0.5), (1, 1), (300, 0), (-30, -20)), text("", 52, INK, "MiddleLeft", rich=False, wrap=False)),
            node("Badges", R((0, 0), (1, 0.5), (300, 20), (-30, 0)), text("", 40, INK2, "MiddleLeft", rich=False, wrap=False))])])
    return screen(template, "Vantro.Controller.Shop.FriendBadgeScreen", [
        head, screen_scroller(top + 320, FOOTER_H, [grid("Items", (300, 390), 3)])])


TEMPLATES = {"Prefabs/Menu/Profile/ProfileVirtualGood": virtual_good, "Prefabs/Menu/Shop/ShopItem": shop_item}

BUILDERS = {
    "createNewAvatarScreen": create_new_avatar, "profileSelf": profile_self, "profileMain": profile_main,
    "profileInsights": profile_insights, "shopCategory": shop_category,
    "shopContent": goods_screen("Vantro.Controller.Shop.ContentScreen"),
    "profileAchiv": goods_screen("Vantro.Controller.Shop.AchievementScreen"),
    "friendProfileScreen": friend_profile, "friendBadgeScreen": friend_badges,
}
