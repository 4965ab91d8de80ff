/*
 * Creates and removes the table that holds browser sign-in sessions in the SQLite store.
 * WalletStore.MigrateAsync reaches Up through EF Core's Migrate call, which runs it once per
 * database and records it in the migrations history.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace WalletService.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class AddSignInSessions : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite does not enforce the maxLength values; they only mirror the model. No foreign
            // key ties UserId to an account, so the database itself removes no sessions with their
            // user.
            migrationBuilder.CreateTable(
                name: "SignInSessions",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    UserId = table.Column<string>(type: "TEXT", maxLength: 450, nullable: false),
                    CreatedAt = table.Column<long>(type: "INTEGER", nullable: false),
                    LastSeenAt = table.Column<long>(type: "INTEGER", nullable: false),
                    ExpiresAt = table.Column<long>(type: "INTEGER", nullable: false),
                    Device = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Address = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Ticket = table.Column<byte[]>(type: "BLOB", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SignInSessions", x => x.Id);
                });

            // Not unique, so one user can hold several sessions at once.
            migrationBuilder.CreateIndex(
                name: "IX_SignInSessions_UserId",
                table: "SignInSessions",
                column: "UserId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // SQLite drops the index along with its table, so it needs no step of its own.
            migrationBuilder.DropTable(
                name: "SignInSessions");
        }
    }
}
