using System.Text.Json;
using System.Text.Json.Serialization;
using Spinshield.Classic;
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.Puzzle;
using Spinshield.SceneSetup;
using Spinshield.Services;
using Spinshield.Shape;
using Spinshield.Shop;
using Spinshield.State;
using Spinshield.Story;

namespace Spinshield.Data;

/// <summary>
/// The content records' reading, written out at build time: learning the records by reflection
/// was most of a start-up. One line per content file; the records inside a file come with it.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(BackgroundsContent))]
[JsonSerializable(typeof(ClassicContent))]
[JsonSerializable(typeof(DebugContent))]
[JsonSerializable(typeof(DesktopContent))]
[JsonSerializable(typeof(LevelSelectScreenContent))]
[JsonSerializable(typeof(MenuContent))]
[JsonSerializable(typeof(MusicScore))]
[JsonSerializable(typeof(NukeContent))]
[JsonSerializable(typeof(Palette))]
[JsonSerializable(typeof(PuzzleContent))]
[JsonSerializable(typeof(SaveNoticeContent))]
[JsonSerializable(typeof(Spinshield.Replays.ReplayContent))]
[JsonSerializable(typeof(ServiceCatalog))]
[JsonSerializable(typeof(ShapeContent))]
[JsonSerializable(typeof(ShopScreenContent))]
[JsonSerializable(typeof(SoundBook))]
[JsonSerializable(typeof(StoryContent))]
[JsonSerializable(typeof(StoryMatchContent))]

// Records of the same name in two files, told apart.
[JsonSerializable(typeof(PuzzleContent.BallValues), TypeInfoPropertyName = "PuzzleBallValues")]
[JsonSerializable(typeof(PuzzleContent.ScreenTexts), TypeInfoPropertyName = "PuzzleScreenTexts")]
[JsonSerializable(typeof(ShapeContent.ControllerValues), TypeInfoPropertyName = "ShapeControllerValues")]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
