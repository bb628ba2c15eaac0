using System.Globalization;
using System.Numerics;
using Spinshield.Classic;
using Spinshield.Engine;

namespace Spinshield.Shape;

/// <summary>
/// Turns pointer gestures into turns of the central shape. While the pointer is held the shape
/// follows the finger about its centre; a release is a flick, a tip-over, a tap or nothing, and the
/// shape then settles on its old or its next rest angle, always exactly one turn step apart.
/// Sits on the scene object that rotates; the three shapes are its children.
///
/// The turn actions (the arrow keys, the gamepad's D-pad, shoulders and stick, unless rebound) turn
/// the shape one step, counter-clockwise (turn left) or clockwise (turn right), settling as a tap
/// does, and count for the tutorial's tap steps as a tap on that side would. A turn is ignored
/// while the pointer holds the shape.
/// </summary>
public sealed class ShapeInputController : Component
{
    // ---- authored ----

    /// <summary>Seconds every settling animation lasts.</summary>
    public float bounceBackTime;

    /// <summary>Degrees per second, over the last held frame, from which a release can be a flick.</summary>
    public float flickSpeed;

    /// <summary>A release sooner than this many seconds after the press can be a tap.</summary>
    public float tapTime;

    /// <summary>A tap only counts while the shape is less than this many degrees from its rest angle.</summary>
    public float safeTapAngle;

    /// <summary>A flick must have turned the shape more than this many degrees since the press.</summary>
    public float swipeMinAngle;

    /// <summary>The classic match controller's object, activated when the tutorial ends.</summary>
    public SceneObject? gameController;

    public Tutorial tutorial = null!;

    /// <summary>0: the two-sided shape, 1: three sides, 2: four sides.</summary>
    public SceneObject[] shapes = Array.Empty<SceneObject>();

    /// <summary>Turn step of each shape in degrees, same indices as <see cref="shapes"/>.</summary>
    public float[] shapeTurnAngles = Array.Empty<float>();

    // ---- set by Initialize ----

    /// <summary>The active shape's turn step; every turn moves the rest angle by exactly this.</summary>
    public float tipOverAngleChange;

    /// <summary>Half the turn step: a release farther than this from the rest angle turns the shape.</summary>
    public float tipOverAngle;

    // ---- shared with the classic launch ----

    /// <summary>−1 when no tutorial runs; 0, 1, 2: the tutorial step.</summary>
    public int tutorialState = -1;

    // ---- run-time ----

    /// <summary>0 idle, 1 held, 2 settling, 3 disabled.</summary>
    public int state;

    public int shapeIndex;

    public Vector2 rotationCentreCoords;

    public Vector2 startSwipePos;

    public float startSwipeTransformAngle;

    public float startSwipeMouseAngle;

    public float angularSpeed;

    public float tapStartTime;

    /// <summary>+1 when the press was on the left half of the screen, −1 otherwise.</summary>
    public float tapDirection;

    public float bounceBackStartTime;

    public float bounceBackStartAngle;

    /// <summary>The rest angle; moves by ± the turn step and is never reduced modulo 360.</summary>
    public float bounceBackTargetAngle;

    public const int Idle = 0;
    public const int Held = 1;
    public const int Settling = 2;
    public const int Disabled = 3;

    private const string ShapeTag = "Shape";

    /// <summary>The direction vectors of the last turn test and settling step, for a development view.</summary>
    public readonly ShapeDebugLines debugLines = new();

    /// <summary>The current angle: the turn read back in [0, 360).</summary>
    private float CurrentAngle => SceneObject.LocalEulerAngles.Z;

    public void Initialize(int sides)
    {
        state = Idle;
        tipOverAngle = tipOverAngleChange = 0f;
        startSwipePos = Vector2.Zero;
        startSwipeTransformAngle = 0f;
        startSwipeMouseAngle = 0f;
        bounceBackStartTime = 0f;
        bounceBackStartAngle = 0f;
        bounceBackTargetAngle = 0f;
        angularSpeed = 0f;

        shapeIndex = sides switch
        {
            3 => 1,
            4 => 2,
            _ => 0,
        };

        var shape = shapes[shapeIndex];
        shape.Show();

        var receiver = shape.GetComponent<ClassicShapeWhiteReceiver>();
        receiver?.ResetStates();
        receiver?.ChooseRandom();

        tipOverAngle = shapeTurnAngles[shapeIndex] * 0.5f;
        tipOverAngleChange = shapeTurnAngles[shapeIndex];

        var sides2 = new List<SceneObject>();
        var children = shape.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Tag == ShapeTag)
            {
                sides2.Add(children[i]);
            }
        }

        var referencer = SceneObject.GetComponent<ShapeReferencer>();
        if (referencer != null)
        {
            referencer.subShapes = sides2;
        }

        var world = SceneObject.Position;
        Log.Detail(string.Create(CultureInfo.InvariantCulture, $"Shape centre at ({world.X}, {world.Y}, {world.Z})"));

        var camera = Scene.MainCamera;
        if (camera != null)
        {
            var screen = camera.WorldToScreenPoint(world);
            rotationCentreCoords = new Vector2(screen.X, screen.Y);
        }
        else
        {
            // Without a camera the world is drawn centred on the screen.
            rotationCentreCoords = new Vector2(Input.ScreenWidth / 2f, Input.ScreenHeight / 2f);
        }
    }

    public void Lost()
    {
        state = Disabled;
        SceneObject.LocalEulerAngles = Vector3.Zero;
        if (shapeIndex >= 0 && shapeIndex < shapes.Length)
        {
            shapes[shapeIndex].Hide();
        }
    }

    /// <summary>The signed angle from the direction of a to the direction of b: b − a reduced into [−180, 180].</summary>
    public float GetAngle(float a, float b, bool debug)
    {
        var from = ShapeAngles.Direction(a);
        var to = ShapeAngles.Direction(b);
        if (debug)
        {
            debugLines.Record(from, to);
        }

        return ShapeAngles.SignedAngle(from, to);
    }

    /// <summary>
    /// The angle of the point a fraction pos along the straight chord from the direction of start to
    /// the direction of end (not along the arc), as a signed angle from straight up; 0 at the centre.
    /// </summary>
    public float LerpAngle(float start, float end, float pos, bool debug)
    {
        var ds = ShapeAngles.Direction(start);
        var de = ShapeAngles.Direction(end);
        var t = Math.Clamp(pos, 0f, 1f);
        var p = new Vector2(ds.X + ((de.X - ds.X) * t), ds.Y + ((de.Y - ds.Y) * t));
        if (debug)
        {
            debugLines.Record(ds, de);
            debugLines.Record(Vector2.Zero, p);
        }

        return ShapeAngles.SignedAngle(new Vector2(0f, 1f), p);
    }

    /// <summary>The pointer angle of a screen point: it falls as the point moves counter-clockwise about the centre.</summary>
    public float PointerAngle(Vector2 q) => ShapeAngles.SignedAngle(q - rotationCentreCoords, new Vector2(0f, 1f));

    protected override void Update()
    {
        if (state == Disabled)
        {
            return;
        }

        var input = Input;
        if (input.PointerDown && (state == Idle || state == Settling))
        {
            Press(input.PointerPosition);
        }

        if (input.PointerUp)
        {
            if (state == Held)
            {
                Classify();
                state = Settling;
                Settle();
            }
            else if (state == Settling)
            {
                Settle();
            }
        }
        else if (state == Held)
        {
            Follow(input.PointerPosition);
        }
        else if (state == Settling)
        {
            Settle();
        }

        // A turn never cuts into a held gesture.
        if (input.Pressed(InputAction.TurnLeft))
        {
            Turn(1f);
        }

        if (input.Pressed(InputAction.TurnRight))
        {
            Turn(-1f);
        }
    }

    /// <summary>One turn step, counter-clockwise (1) or clockwise (−1), settling from the rest angle as a tap does.</summary>
    private void Turn(float direction)
    {
        if (state != Idle && state != Settling)
        {
            return;
        }

        // The shape stands on its rest angle, then settles one step on, nudged a degree its way.
        var read = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = new Vector3(read.X, read.Y, bounceBackTargetAngle);
        var c = CurrentAngle;
        bounceBackStartTime = Time;
        bounceBackStartAngle = -GetAngle(c + direction, 0f, false);
        bounceBackTargetAngle += tipOverAngleChange * direction;
        TapStep(direction);
        state = Settling;
        Settle();
    }

    /// <summary>The tutorial's tap steps: first a turn clockwise (a tap on the right), then one counter-clockwise.</summary>
    private void TapStep(float direction)
    {
        if (tutorialState == 0 && direction == -1f)
        {
            tutorialState = 1;
            tutorial.Advance();
        }

        if (tutorialState == 1 && direction == 1f)
        {
            tutorialState = 2;
            tutorial.Advance();
        }
    }

    private void Press(Vector2 position)
    {
        var read = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = new Vector3(read.X, read.Y, bounceBackTargetAngle);
        tapStartTime = Time;
        tapDirection = position.X < (Input.ScreenWidth / 2) ? 1f : -1f;
        startSwipeTransformAngle = CurrentAngle;
        startSwipePos = position;
        startSwipeMouseAngle = PointerAngle(startSwipePos);
        state = Held;
    }

    private void Follow(Vector2 position)
    {
        var m = PointerAngle(position);
        float a = startSwipeTransformAngle + startSwipeMouseAngle;
        a -= m;
        var c = CurrentAngle;

        // The read-back angle lives in [0, 360) while a may be any value: a frame that crosses 0
        // moves the shape a few degrees, not a whole turn, so the difference is taken the short way.
        angularSpeed = MathF.Abs(ShapeAngles.Reduce180(a - c)) / DeltaTime;
        SceneObject.LocalEulerAngles = new Vector3(0f, 0f, a);
    }

    private void Classify()
    {
        var c = CurrentAngle;
        bounceBackStartTime = Time;
        bounceBackStartAngle = -GetAngle(c, 0f, false);

        var turns = angularSpeed >= flickSpeed && MathF.Abs(GetAngle(c, startSwipeTransformAngle, false)) > swipeMinAngle;
        if (!turns)
        {
            turns = MathF.Abs(GetAngle(c, bounceBackTargetAngle, false)) > tipOverAngle;
        }

        if (turns)
        {
            var s = GetAngle(bounceBackTargetAngle, c, true) >= 0f ? 1f : -1f;
            bounceBackTargetAngle += tipOverAngleChange * s;
            if (tutorialState == 2)
            {
                tutorialState = -1;
                tutorial.Advance();
                if (gameController != null)
                {
                    gameController.Show();
                    gameController.GetComponent<ClassicGameInitializer>()?.ResetTime();
                }
            }

            return;
        }

        if ((Time - tapStartTime) < tapTime && MathF.Abs(GetAngle(c, bounceBackTargetAngle, false)) < safeTapAngle)
        {
            bounceBackStartAngle = -GetAngle(c + tapDirection, 0f, false);
            bounceBackTargetAngle += tipOverAngleChange * tapDirection;
            TapStep(tapDirection);
        }

        // Otherwise the shape bounces back to the rest angle it already had.
    }

    private void Settle()
    {
        // A zero duration would divide 0 by 0 in the release frame; it means "no animation".
        var t = bounceBackTime > 0f ? (Time - bounceBackStartTime) / bounceBackTime : 1f;
        if (t >= 1f)
        {
            SceneObject.LocalEulerAngles = new Vector3(0f, 0f, bounceBackTargetAngle);
            state = Idle;
        }
        else
        {
            SceneObject.LocalEulerAngles = new Vector3(0f, 0f, LerpAngle(bounceBackStartAngle, bounceBackTargetAngle, t, true));
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(tutorial);
    }
}
