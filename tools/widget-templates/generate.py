"""Writes the shared widget templates (Prefabs/Menu/Common, Social, Profile): python3 tools/widget-templates/generate.py"""
import json, os
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'Vantro', 'resources', 'Prefabs', 'Menu')
CONFIG = json.load(open(os.path.join(OUT, '..', '..', 'Data', 'config.json')))
INK = CONFIG['fontColorPrimary']; INK2 = CONFIG['fontColorSecondary']; PRIMARY = CONFIG['colorPrimary']
SECOND = CONFIG['colorSecondary']; LINE = '#D8D2EA'; WHITE = '#FFFFFF'
# placeholders, row arrows and quiet icons: readable, a step lighter than the secondary text
MUTED = '#6E6787'; RED = CONFIG['colorCancelButton']; GREEN = '#1E7A3C'
FONT = 'yuanti'
C = 'Images/Menu/Common/Common#'

def sized(w, h, x=0, y=0, ax=0.5, ay=0.5, pivot=None):
    r = {'anchorMin': [ax, ay], 'anchorMax': [ax, ay], 'sizeDelta': [w, h], 'anchoredPosition': [x, y]}
    if pivot: r['pivot'] = pivot
    return r

def fill(l=0, b=0, r=0, t=0):
    return {'anchorMin': [0, 0], 'anchorMax': [1, 1], 'sizeDelta': [0, 0], 'offsetMin': [l, b], 'offsetMax': [-r, -t]}

def img(sprite=None, color=WHITE, sliced=False, raycast=True, aspect=False):
    c = {'type': 'Image', 'color': color, 'raycastTarget': raycast}
    if sprite: c['sprite'] = sprite
    if sliced: c['imageType'] = 'Sliced'
    if aspect: c['preserveAspect'] = True
    return c

def text(value='', size=44, color=INK, align='MiddleLeft', rich=True, wrap=True):
    return {'type': 'Text', 'value': value, 'font': FONT, 'fontSize': size, 'color': color, 'alignment': align,
            'richText': rich, 'wordWrap': wrap, 'raycastTarget': False}

def loc(key, tmp=True):
    return {'type': 'LocalisationGetterTMP' if tmp else 'LocalisationGetter', 'stringName': key}

def call(method, ref=''):
    return {'type': 'Vantro.Controller.ButtonCall', 'method': method, 'receiver': {'ref': ref}}

def node(name, rect, comps=(), children=(), active=True):
    n = {'name': name, 'rect': rect, 'components': list(comps)}
    if children: n['children'] = list(children)
    if not active: n['active'] = False
    return n

def tween(scale=True, dur=0.25):
    t = {'type': 'PanelTween', 'target': {'ref': ''}, 'duration': dur, 'fade': True}
    if scale:
        t.update({'scale': True, 'closedScale': [0.85, 0.85]})
    return t

def save(rel, tree):
    path = os.path.join(OUT, rel + '.json')
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        json.dump(tree, f, indent=1)
        f.write('\n')

def field(name, placeholder, w=960, h=130):
    return node(name, fill(), [img(C + 'input_field', WHITE, True), {'type': 'InputField', 'characterLimit': 64}], [
        node('Text', fill(36, 10, 36, 10), [text('', 46, INK, rich=False, wrap=False)]),
        node('Placeholder', fill(36, 10, 36, 10), [text(placeholder, 46, MUTED, rich=False, wrap=False), loc('', tmp=False)]),
    ])

# --- form and input widgets ----------------------------------------------------------------------------------
save('Common/FormInput', node('FormInput', sized(960, 130), [img(C + 'shadow', WHITE, True, raycast=False),
     {'type': 'Vantro.Controller.FormInput', 'forceUppercase': False}], [field('FormInput', 'Placeholder')]))

def inline(kind):
    return node(kind, sized(1000, 150), [img(C + 'button', WHITE, True),
        {'type': 'Vantro.Controller.' + kind, 'defaultButtonColour': WHITE, 'defaultTextColour': INK2,
         'defaultArrowColour': PRIMARY, 'defaultInputTextColour': INK, 'defaultInputPlaceholderColour': MUTED}], [
        node('Text', {'anchorMin': [0, 0.55], 'anchorMax': [1, 1], 'sizeDelta': [0, 0], 'offsetMin': [40, 0], 'offsetMax': [-110, -12]},
             [text('', 38, INK2), loc('')]),
        node('InputField', {'anchorMin': [0, 0], 'anchorMax': [1, 0.6], 'sizeDelta': [0, 0], 'offsetMin': [40, 12], 'offsetMax': [-110, 0]},
             [img(None, '#FFFFFF00'), {'type': 'InputField', 'characterLimit': 40}], [
            node('Text', fill(), [text('', 44, INK, rich=False, wrap=False)]),
            node('Placeholder', fill(), [text('', 44, MUTED, rich=False, wrap=False), loc('', tmp=False)]),
        ]),
        node('Label', {'anchorMin': [0, 0], 'anchorMax': [1, 0.6], 'sizeDelta': [0, 0], 'offsetMin': [40, 12], 'offsetMax': [-110, 0]},
             [text('', 44, INK, rich=False, wrap=False)], active=False),
        node('ArrowPanel', sized(90, 90, -60, 0, 1, 0.5), [], [
            node('ArrowImage', fill(), [img(C + 'arrow_right', PRIMARY, raycast=False)])]),
    ])

save('Common/InlineInput', inline('InlineInput'))
save('Social/TeamInput', inline('TeamInput'))

save('Common/SearchBox', node('SearchBox', sized(1000, 130), [img(C + 'pill', '#EFEAFB', True), {'type': 'Vantro.Controller.SearchBox'}], [
    node('InputField', fill(50, 10, 140, 10), [img(None, '#FFFFFF00'), {'type': 'InputField', 'characterLimit': 40}], [
        node('Text', fill(), [text('', 46, INK, rich=False, wrap=False)]),
        node('Placeholder', fill(), [text('', 46, MUTED, rich=False, wrap=False), loc('', tmp=False)]),
    ]),
    node('SearchButton', sized(110, 110, -65, 0, 1, 0.5), [img(C + 'pill', PRIMARY, True), {'type': 'Button'}, call('OnClickSearchButton', '')], [
        node('Icon', fill(22, 22, 22, 22), [img(C + 'search', WHITE, raycast=False)])]),
]))

def message(name, label, icon=None, spinner=False):
    kids = []
    if spinner:
        kids.append(node('Spinner', sized(96, 96, 0, 60), [img(C + 'spinner', PRIMARY, raycast=False), {'type': 'Spin'}]))
    if icon:
        kids.append(node('Icon', sized(96, 96, 0, 60), [img(C + icon, MUTED, raycast=False)]))
    return kids + [node(label, sized(900, 120, 0, -50), [text('', 42, INK, 'MiddleCenter'), loc('')])]

save('Common/InlineMessagePanel', node('InlineMessagePanel', sized(1000, 320), [{'type': 'Vantro.Controller.InlineMessagePanel'}], [
    node('LoadingPanel', fill(), [], [node('PositionPanel', fill(), [], message('P', 'LoadingText', spinner=True))], active=False),
    node('EmptyPanel', fill(), [], message('E', 'EmptyText', icon='search'), active=False),
    node('FailedPanel', fill(), [], message('F', 'FailedText', icon='decline'), active=False),
]))

# --- buttons, lists and badges -------------------------------------------------------------------------------
save('Common/MenuButton', node('MenuButton', sized(1000, 150), [img(C + 'button', WHITE, True), {'type': 'Button'}, {'type': 'Vantro.Controller.MenuButton'}], [
    # the rows' icons are white shapes: a disc of the settings colour under them keeps them off the white row
    node('IconPanel', sized(96, 96, 80, 0, 0, 0.5), [img(C + 'pill', CONFIG['colorSettings'], sliced=True, raycast=False)], [
        node('IconImage', fill(12, 12, 12, 12), [img(None, WHITE, raycast=False, aspect=True), {'type': 'AspectRatioFitter', 'aspectMode': 'FitInParent', 'aspectRatio': 1}])]),
    node('Text', fill(160, 0, 120, 0), [text('', 48, INK), loc('')]),
    node('ArrowPanel', sized(80, 80, -70, 0, 1, 0.5), [img(C + 'arrow_right', MUTED, raycast=False)]),
    node('Linebreak', {'anchorMin': [0, 0], 'anchorMax': [1, 0], 'sizeDelta': [0, 4], 'offsetMin': [40, 0], 'offsetMax': [-40, 4]},
         [img(C + 'linebreak', LINE, raycast=False)], active=False),
]))

save('Common/ProfileButton', node('ProfileButton', sized(480, 140), [img(C + 'button', PRIMARY, True), {'type': 'Button'},
     {'type': 'Vantro.Controller.ProfileButton', 'destination': 'profileAchiv'}, call('OnClick', '')], [
    node('Text', fill(20, 0, 20, 0), [text('', 46, WHITE, 'MiddleCenter'), loc('SCR_PROFILE_MAIN_ACHIEVEMENTS')])]))

save('Common/GameButton', node('GameButton', sized(312, 212), [img('Images/Menu/Common/GameButtons/GameButtons1#game_button_default', WHITE),
     {'type': 'Button'}, tween(), {'type': 'Vantro.Controller.GameButton'}, call('OnClickButton', '')], [
    # two lines of a readable size in the tile's band, set close
    node('GameTitleText', {'anchorMin': [0, 0], 'anchorMax': [1, 0], 'sizeDelta': [0, 76], 'offsetMin': [14, 6], 'offsetMax': [-14, 82]},
         [dict(text('', 38, INK, 'MiddleCenter'), lineSpacing=0.85)]),
    node('CoinsImage', sized(48, 48, -40, -40, 1, 1), [img(C + 'coin', WHITE, raycast=False)], [
        node('CoinsText', sized(80, 48, -70, 0), [text('0', 38, WHITE, 'MiddleRight')])], active=False),
    node('ExpImage', sized(48, 48, -40, -94, 1, 1), [img(C + 'exp', WHITE, raycast=False)], [
        node('ExpText', sized(80, 48, -70, 0), [text('0', 38, WHITE, 'MiddleRight')])], active=False),
    node('LockImage', sized(84, 84, 0, 36), [img(C + 'lock', WHITE, raycast=True)], active=False),
]))

save('Common/GameSquare', node('GameSquare', sized(160, 160), [img('Images/Menu/Common/GameSquares/GameSquares0#game_square_default', WHITE),
     tween(), {'type': 'Vantro.Controller.GameSquare'}], [
    node('TitleText', {'anchorMin': [0, 0], 'anchorMax': [1, 0], 'sizeDelta': [0, 90], 'offsetMin': [-10, -94], 'offsetMax': [10, -4]},
         [dict(text('', 36, INK, 'UpperCenter'), lineSpacing=0.85)])]))

save('Common/NotificationBadge', node('NotificationBadge', sized(48, 48), [img(C + 'notification_badge', WHITE, raycast=False),
     {'type': 'Vantro.Controller.NotificationPulse', 'duration': 1.0}]))

# --- player icon, upload button, picture list --------------------------------------------------------------
def piece(name, sprite='clear', active=False):
    return node(name, fill(), [img(C + sprite, WHITE, raycast=False, aspect=True)], active=active)

save('Common/PlayerIcon', node('PlayerIcon', fill(), [img(C + 'avatar_default', '#EFEAFB', raycast=True, aspect=True),
     {'type': 'Button'}, tween(), {'type': 'Vantro.Controller.PlayerIcon'}, call('OnClickPlayerIcon', '')], [
    piece('Avatar', 'avatar_default'), piece('Head'), piece('Hair'), piece('Costume'),
    # a ring of the settings colour: the picture stands out from a white row whatever it shows
    node('Frame', fill(), [img(C + 'player_icon_frame', CONFIG['colorSettings'], raycast=False, aspect=True)]),
    node('Spinner', sized(96, 96), [img(C + 'spinner', INK, raycast=False), {'type': 'Spin'}]),
]))

save('Profile/UploadAvatarButton', node('UploadAvatarButton', sized(140, 140), [img(C + 'pill', SECOND, True), {'type': 'Button'},
     {'type': 'Vantro.Controller.UploadAvatarButton'}, call('SelectAvatar', '')], [
    node('Icon', fill(30, 30, 30, 30), [img(C + 'camera', WHITE, raycast=False)])]))

save('Common/PicturePickerList', node('PicturePickerList', fill(), [img(None, '#3B3355B0'),
     {'type': 'Vantro.Controller.PicturePickerList', 'content': {'ref': 'Panel/List/Viewport/Content'},
      'rowTemplate': 'Prefabs/Menu/Common/PicturePickerRow', 'cancelButton': {'ref': 'Panel/Cancel'}}], [
    node('Panel', sized(920, 1300), [img(C + 'panel', WHITE, True)], [
        node('List', fill(40, 200, 40, 60), [{'type': 'ScrollRect', 'horizontal': False, 'content': {'ref': 'Panel/List/Viewport/Content'},
                                              'viewport': {'ref': 'Panel/List/Viewport'}}], [
            node('Viewport', fill(), [img(None, '#FFFFFF01'), {'type': 'RectMask'}], [
                node('Content', {'anchorMin': [0, 1], 'anchorMax': [1, 1], 'pivot': [0.5, 1], 'sizeDelta': [0, 0]},
                     [{'type': 'VerticalLayoutGroup', 'spacing': 12, 'childForceExpandHeight': False},
                      {'type': 'ContentSizeFitter', 'verticalFit': 'PreferredSize'}])])]),
        node('Cancel', sized(400, 120, 0, 100, 0.5, 0), [img(C + 'button', RED, True), {'type': 'Button'}], [
            node('Text', fill(), [text('', 44, WHITE, 'MiddleCenter'), loc('UI_BTN_CANCEL')])]),
    ])]))
save('Common/PicturePickerRow', node('PicturePickerRow', sized(840, 110), [img(C + 'button', '#EFEAFB', True), {'type': 'Button'},
     {'type': 'LayoutElement', 'preferredHeight': 110}], [node('Text', fill(30, 0, 30, 0), [text('', 40, INK, rich=False, wrap=False)])]))

# --- social row ------------------------------------------------------------------------------------------
def small_button(name, sprite, colour, active=False):
    return node(name, sized(100, 100), [img(C + 'pill', colour, True), {'type': 'Button'}, {'type': 'LayoutElement', 'preferredWidth': 100, 'preferredHeight': 100}], [
        node('Icon', fill(24, 24, 24, 24), [img(C + sprite, WHITE, raycast=False)])], active=active)

save('Social/SocialButton', node('SocialButton', sized(1000, 170), [img(C + 'button', WHITE, True), {'type': 'Button'},
     {'type': 'Vantro.Controller.SocialButton', 'playerIconPrefab': 'Prefabs/Menu/Common/PlayerIcon'}], [
    node('IconPanel', sized(130, 130, 90, 0, 0, 0.5), [img(None, '#FFFFFF00'), {'type': 'Button'}, call('OnClickPlayerIcon', '')], [
        node('IconImage', fill(), [img(None, '#FFFFFF00', raycast=False, aspect=True)], [
            node('IconFitterPanel', fill(), [])])]),
    node('TextPanel', fill(180, 16, 300, 16), [{'type': 'VerticalLayoutGroup', 'childAlignment': 'MiddleLeft', 'spacing': 4,
                                               'childControlWidth': True, 'childControlHeight': True,
                                               'childForceExpandWidth': True, 'childForceExpandHeight': False}], [
        node('MainText', sized(600, 60), [text('', 46, INK, rich=False, wrap=False), {'type': 'LayoutElement', 'preferredHeight': 60}]),
        node('SubtitleText', sized(600, 48), [text('', 38, INK2), loc(''), {'type': 'LayoutElement', 'preferredHeight': 48}], active=False),
    ]),
    node('ControlPanel', {'anchorMin': [1, 0], 'anchorMax': [1, 1], 'pivot': [1, 0.5], 'sizeDelta': [300, 0], 'anchoredPosition': [-20, 0]}, [], [
        node('LoadingSpinner', sized(80, 80), [img(C + 'spinner', PRIMARY, raycast=False), {'type': 'Spin'}], active=False),
        node('ButtonPanel', fill(), [{'type': 'CanvasGroup'}, {'type': 'HorizontalLayoutGroup', 'spacing': 16, 'childAlignment': 'MiddleRight',
                                                              'childForceExpandWidth': False, 'childForceExpandHeight': False}], [
            small_button('DeclineButton', 'decline', RED),
            small_button('AcceptButton', 'accept', GREEN),
            small_button('PlusButton', 'plus', PRIMARY),
        ], active=False),
        node('TeamPanel', fill(), [{'type': 'HorizontalLayoutGroup', 'spacing': 12, 'childAlignment': 'MiddleRight',
                                    'childForceExpandWidth': False, 'childForceExpandHeight': False}], [
            node('MemberCountPanel', sized(150, 80), [img(C + 'pill', '#EFEAFB', True), {'type': 'LayoutElement', 'preferredWidth': 150, 'preferredHeight': 80}], [
                node('TeamIcon', sized(48, 48, 40, 0, 0, 0.5), [img(C + 'team', '#7E6BD6', raycast=False)]),
                node('TeamCount', fill(70, 0, 16, 0), [text('0', 38, INK, 'MiddleCenter', rich=False)])]),
            node('ArrowPanel', sized(70, 70), [img(C + 'arrow_right', MUTED, raycast=False), {'type': 'LayoutElement', 'preferredWidth': 70, 'preferredHeight': 70}]),
        ], active=False),
    ]),
    node('Linebreak', {'anchorMin': [0, 0], 'anchorMax': [1, 0], 'sizeDelta': [0, 4], 'offsetMin': [40, 0], 'offsetMax': [-40, 4]},
         [img(C + 'linebreak', LINE, raycast=False)], active=False),
]))
print('ok')

save('Common/Refresher', node('Refresher', {'anchorMin': [0, 1], 'anchorMax': [1, 1], 'pivot': [0.5, 1], 'sizeDelta': [0, 160]},
     [{'type': 'CanvasGroup', 'alpha': 0, 'blocksRaycasts': False},
      {'type': 'Vantro.Controller.Refresher', 'canvasGroup': {'ref': ''}, 'textTMP': {'ref': 'Text'}, 'textLoc': {'ref': 'Text'},
       'arrowPanel': {'ref': 'Arrow'}, 'arrowImage': {'ref': 'Arrow'}}], [
    node('Arrow', sized(72, 72, -230, 0), [img(C + 'arrow_down', PRIMARY, raycast=False)]),
    node('Text', fill(300, 0, 120, 0), [text('', 40, INK2), loc('REFRESHER_PULL_DOWN_TO_REFRESH')]),
]))
