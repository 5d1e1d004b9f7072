/*
 * Shows one large skeleton character controlled by buttons, above a row of six others, a monster
 * and a decoration. PageState holds the current choices; most buttons change a value and call
 * Apply, which puts skin and animation on the main character. Face and flash work differently: the
 * buttons only set a value, which a callback after each skeleton update or on each frame then
 * carries out. MakeCharacter builds every figure and leaves skin and animation to its caller.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Sandbox;

/// <summary>
/// Skeleton characters: one large character whose id, animation, face, mirroring and flash can be changed,
/// above a row of characters each in another animation, a monster and an animated decoration.
/// </summary>
public static class CharactersPage
{
    /// <summary>
    /// Attachment names looked up by PageState.Face; the length of this array also sets where the
    /// Face button wraps.
    /// </summary>
    private static readonly string[] Faces = ["face_0", "face_1", "face_2", "face_3"];


    public static void Build(Scene scene)
    {
        var root = SandboxPages.Frame("Characters");
        var data = ResourceLoader.Default.Load<SkeletonData>("CharacterSkeleton")!;
        var names = data.AnimationNames.ToArray();
        var state = new PageState { Data = data, Animations = names };

        state.Main = MakeCharacter(root, data, new Vector2(540, 820), 1.6f);
        state.Caption = SandboxMediaUi.Label(root, "", new Vector2(540, 880), new Vector2(1000, 60), 34);
        state.Caption.Color = SandboxPages.Ink;
        state.Events = SandboxMediaUi.Label(root, "", new Vector2(540, 930), new Vector2(1000, 50), 28);
        state.Events.Color = SandboxPages.Accent;
        // Apply reads Data, Animations, Main and Caption, so it can run only once these are filled
        // in.
        state.Apply();
        state.Main.AnimationState!.Start += e => state.Events.Value = $"start {e.Animation.Name}";
        state.Main.AnimationState!.Complete += e => state.Events.Value = $"complete {e.Animation.Name}";
        state.Main.AnimationState!.Event += (_, e) => state.Events.Value = $"event {e.Name}";

        string[] buttons = ["Anim >", "Char >", "Face >", "Mirror", "Loop", "Flash"];
        // Matched to buttons by index. Changing the animation sets Face to -1, which lets the
        // animation's own face show again. Character ids stay within 1 to 12, since 12 % 12 + 1 is
        // 1. The first Face press goes from -1 to 0, and needs no Apply because UpdateComplete
        // reads the value.
        Action[] actions =
        [
            () => { state.AnimIndex = (state.AnimIndex + 1) % names.Length; state.Face = -1; state.Apply(); },
            () => { state.CharacterId = state.CharacterId % 12 + 1; state.Apply(); },
            () => { state.Face = (state.Face + 1) % Faces.Length; },
            () => state.Main.FlipX = !state.Main.FlipX,
            () => { state.Loop = !state.Loop; state.Apply(); },
            () => state.FlashLeft = 1f,
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = SandboxMediaUi.Button(root, buttons[i], new Vector2(105 + i * 174, 1010), new Vector2(160, 90), "btn_chara_" + i);
            var act = actions[i];
            b.OnClick.AddListener(() => act());
        }

        // A row of characters, each in another of the animations the screens use.
        string[] row = ["idle", "walk_smile", "bow", "talk", "wavehand", "search_grass"];
        for (var i = 0; i < row.Length; i++)
        {
            var x = 95 + i * 178;
            var g = MakeCharacter(root, data, new Vector2(x, 1460), 0.95f);
            // Slots 0 to 5 take skins 2 to 7, so none repeats skin 1, with which the large
            // character starts.
            var skin = data.FindSkin(CharacterRig.BustupSkinPrefix + (i + 2).ToString(CultureInfo.InvariantCulture))!;
            SkinComposer.Apply(g.Skeleton!, skin);
            g.AnimationState!.SetAnimation(0, row[i], true);
            SandboxMediaUi.Label(root, row[i], new Vector2(x, 1500), new Vector2(178, 40), 26).Color = SandboxPages.Ink;
        }

        var monster = MakeCharacter(root, ResourceLoader.Default.Load<SkeletonData>("monster_slime")!, new Vector2(300, 1800), 1.2f);
        monster.AnimationState!.SetAnimation(0, "idle", true);
        var deco = MakeCharacter(root, ResourceLoader.Default.Load<SkeletonData>("deco_7")!, new Vector2(780, 1800), 1.2f);
        deco.AnimationState!.SetAnimation(0, "default", true);
        var cycle = 0f;
        SandboxMediaUi.OnFrame(root.GameObject, dt =>
        {
            cycle += dt;
            // SetAnimation starts the attack at once on track 0, and the added entries queue
            // behind it, ending in a looping idle. The decoration likewise returns to its looping
            // default after one tap.
            if (cycle > 2.4f)
            {
                cycle = 0;
                monster.AnimationState.SetAnimation(0, "battle_attack", false);
                monster.AnimationState.AddAnimation(0, "battle_damage", false, 0.3f);
                monster.AnimationState.AddAnimation(0, "idle", true);
                deco.AnimationState.SetAnimation(0, "tap", false);
                deco.AnimationState.AddAnimation(0, "default", true);
            }
            if (state.FlashLeft > 0)
            {
                // The remaining time doubles as the opacity, so a flash fades from 1 to 0 in one
                // second. Clamping at 0 makes the last write fully transparent before this branch
                // stops running.
                state.FlashLeft = Math.Max(0, state.FlashLeft - dt);
                state.Main.FillColor = Color.White.WithAlpha(state.FlashLeft);
            }
        });
        state.Main.UpdateComplete += g =>
        {
            // A chosen face wins over the animation's own, as the game's characters do.
            if (state.Face >= 0)
                g.Skeleton!.SetAttachment(CharacterRig.FaceSlot, Faces[state.Face]);
        };
    }

    private static SkeletonGraphic MakeCharacter(RectTransform parent, SkeletonData data, Vector2 feet, float scale)
    {
        var g = new GameObject("Skeleton " + data.Name, parent).AddComponent<SkeletonGraphic>();
        SandboxPages.Place(g.RectTransform, feet, new Vector2(200, 400) * scale);
        // The pivot goes to the bottom centre, and the position is then set again so that the
        // given point is where the feet stand.
        g.RectTransform.Pivot = new Vector2(0.5f, 1f);
        g.RectTransform.AnchoredPosition = feet;
        g.Scale = scale;
        // Callers use Skeleton and AnimationState straight after this method returns, so both have
        // to exist once the data is assigned.
        g.SkeletonData = data;
        return g;
    }

    private sealed class PageState
    {
        public SkeletonData Data = null!;
        public string[] Animations = [];
        public SkeletonGraphic Main = null!;
        public Text Caption = null!;
        public Text Events = null!;
        /// <summary>
        /// Starts at the second animation, so the skeleton must have at least two.
        /// </summary>
        public int AnimIndex = 1;
        public int CharacterId = 1;
        /// <summary>
        /// -1 means no chosen face; 0 and above index Faces.
        /// </summary>
        public int Face = -1;
        public bool Loop = true;
        public float FlashLeft;

        /// <summary>
        /// Sets the animation again even when only the character or the loop flag changed, so each
        /// call restarts it. Mirroring, face and flash are left as they are.
        /// </summary>
        public void Apply()
        {
            var skin = Data.FindSkin(CharacterRig.BustupSkinPrefix + CharacterId.ToString(CultureInfo.InvariantCulture))!;
            SkinComposer.Apply(Main.Skeleton!, skin);
            var name = Animations[AnimIndex];
            Main.AnimationState!.SetAnimation(0, name, Loop);
            Caption.Value = $"character {CharacterId} · {name} ({(Loop ? "loop" : "once")}) · {Animations.Length} animations";
        }
    }
}
