; The Windows installer, built on Linux by tools/package.sh with NSIS (makensis). It installs for the
; one user, with no administrator rights, into %LOCALAPPDATA%\Programs\Pastimes; a Start-menu shortcut
; and an entry in Apps (Installed apps) to remove it. /S installs or removes it without a window.
;
;   makensis -DVERSION=1.0.0 -DSTAGE=<the Pastimes folder> -DOUTFILE=<setup.exe> -DICON=<.ico> pastimes.nsi

; A 64-bit installer for the 64-bit program: it runs wherever the program does.
Target amd64-unicode
ManifestDPIAware true
ManifestSupportedOS Win10
RequestExecutionLevel user
SetCompressor /SOLID lzma

!include MUI2.nsh
!include FileFunc.nsh

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Pastimes"

Name "Pastimes"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\Pastimes"
BrandingText "Pastimes ${VERSION}"

VIProductVersion "${VERSION}.0"
VIFileVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "Pastimes"
VIAddVersionKey "FileDescription" "Pastimes installer"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "CompanyName" "The Pastimes developers"
VIAddVersionKey "LegalCopyright" "Copyright © The Pastimes developers"

; Signed once the installer and the uninstaller inside it are written, when there is a certificate.
!ifdef SIGN
  !finalize '"${SIGN}" "%1"'
  !uninstfinalize '"${SIGN}" "%1"'
!endif

!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_FINISHPAGE_RUN "$INSTDIR\Pastimes.exe"
!define MUI_FINISHPAGE_RUN_TEXT "Start Pastimes"
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH

!define MUI_UNCONFIRMPAGE_TEXT_TOP "Pastimes will be removed from this computer. Your saved games, settings and debug log stay in $LOCALAPPDATA\Pastimes: delete that folder too to remove them."
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"

Section
  SetShellVarContext current
  SetOutPath "$INSTDIR"
  File /r "${STAGE}\*"
  WriteUninstaller "$INSTDIR\Uninstall Pastimes.exe"
  CreateShortcut "$SMPROGRAMS\Pastimes.lnk" "$INSTDIR\Pastimes.exe" "" "$INSTDIR\Pastimes.exe" 0 SW_SHOWNORMAL "" "Noughts and Crosses, Connect Four, Battleships and Hangman"

  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "Pastimes"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\Pastimes.exe,0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "The Pastimes developers"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall Pastimes.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall Pastimes.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  ; Apps shows the size in KiB.
  ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
  IntFmt $0 "0x%08X" $0
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" "$0"
SectionEnd

Section "Uninstall"
  SetShellVarContext current
  Delete "$SMPROGRAMS\Pastimes.lnk"
  ; Only what the installer put there: the folder may have been chosen by hand, and anything else in it is not ours.
  !include "${UNINSTALL_LIST}"
  Delete "$INSTDIR\Uninstall Pastimes.exe"
  RMDir "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  DetailPrint "Your saved games, settings and debug log are kept in $LOCALAPPDATA\Pastimes."
SectionEnd
