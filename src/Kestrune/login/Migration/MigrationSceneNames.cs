/*
 * Holds the scene names that tie each transfer dialog's registration to the code that builds and
 * unloads it.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public static class MigrationSceneNames
{
    public const string Start = "MigrationStart";
    public const string DisplayCode = "MigrationDisplayCode";
    public const string InputCode = "MigrationInputCode";
}
