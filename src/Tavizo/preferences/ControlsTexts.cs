/*
 * Supplies the fixed wording that ControlsPanel shows while a key is chosen, one set per language,
 * picked by number through For.
 */
namespace Tavizo.Preferences;

/// <summary>The controls panel's words in the menu's three languages (1 English, 2 Chinese, 3 Japanese).</summary>
public sealed record ControlsTexts(string Title, string[] Actions, string Press, string Reserved, string Taken, string Hint)
{
    /// <summary>
    /// Actions must keep the order of KeyRemap.Actions, whose index picks the name put into {0} of
    /// Taken.
    /// </summary>
    private static readonly ControlsTexts[] All =
    {
        new("Controls", ["Move left", "Move right", "Time power", "Speed power", "Hero power", "Oil power", "Pause"],
            "Press a key…", "That key is kept for the menus.", "That key is already: {0}.", "Arrows, Enter and Escape stay as they are."),
        new("按键设置", ["向左移动", "向右移动", "时间道具", "速度道具", "英雄道具", "油道具", "暂停"],
            "请按一个键…", "这个键留给菜单使用。", "这个键已用于：{0}。", "方向键、回车键和Esc键保持不变。"),
        new("操作設定", ["左へ移動", "右へ移動", "タイムパワー", "スピードパワー", "ヒーローパワー", "オイルパワー", "ポーズ"],
            "キーを押してください…", "このキーはメニュー用です。", "このキーは使用中です：{0}。", "矢印・Enter・Escは変わりません。"),
    };

    /// <summary>
    /// Numbers outside the range take the nearest language: 0 gives English, 4 gives Japanese.
    /// </summary>
    public static ControlsTexts For(int language) => All[Math.Clamp(language, 1, All.Length) - 1];
}
